/*
 * Extends TestWorld with hosts that carry the storage services, plus helpers for data paths and
 * for the warnings in a captured log.
 */
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Tests.Storage;

/// <summary>Hosts with the settings store and the saved game on the world's data folder, and what they log.</summary>
internal static class StorageHosts
{
    public static GameHost StorageHost(this TestWorld world, List<(LogLevel Level, string Text)>? log = null)
    {
        var host = world.Host();
        // Attached before the services and the scene, so what they log is recorded, but nothing
        // logged while the host was being built.
        if (log is not null) host.Log.Written += (level, text) => log.Add((level, text));
        host.AddService(new SettingsStore());
        host.AddService(new SaveGame());
        // Ignores both arguments, so no real image is needed.
        host.Content.Assets.Register((_, _) => new TestSprite());
        return host;
    }

    public static GameHost StartWithStorage(this TestWorld world, string scene, List<(LogLevel Level, string Text)>? log = null)
    {
        var host = world.StorageHost(log);
        host.LoadScene(scene);
        return host;
    }

    public static string DataPath(this TestWorld world, string file) => Path.Combine(world.DataFolder, file);

    /// <summary>
    /// Matches the Warning level exactly; errors are not in the result.
    /// </summary>
    public static List<string> Warnings(this List<(LogLevel Level, string Text)> log) =>
        log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
}
