using Quarry.Platform.Audio;
using Quarry.Platform.Devices;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Hosting;

/// <summary>The run-long facilities every game run has; the desktop program and game tests set up the same ones.</summary>
public static class StandardServices
{
    public static GameHost AddStandardServices(this GameHost host)
    {
        host.AddService(new SettingsStore());
        host.AddService(new SaveGame());
        host.AddService(new Haptics());
        host.AddService(new Analytics());
        host.AddService(new AudioPlayer());
        return host;
    }
}
