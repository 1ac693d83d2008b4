using Quarry.Platform.Hosting;

namespace Quarry.Platform.Devices;

/// <summary>
/// The game's one analytics call at start-up. Nothing leaves the machine: the call becomes one line in the local log.
/// Game code reaches it through <c>Host.Service&lt;Analytics&gt;()</c>.
/// </summary>
public sealed class Analytics : HostService
{
    public const string LogLine = "analytics: start-up recorded (kept in this log only, nothing is sent)";

    public bool Initialized { get; private set; }

    /// <summary>Records the start-up once per run; the calls that later level starts make are ignored.</summary>
    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Host.Log.Info(LogLine);
    }
}
