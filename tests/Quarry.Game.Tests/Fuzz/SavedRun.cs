using Quarry.Game.Bot;

namespace Quarry.Game.Tests.Fuzz;

/// <summary>
/// The data folder a real run leaves: the built-in player plays the shipped game from a fresh start, earns, buys and
/// quits, so settings.json, save.json and their backups hold what players' files hold. Made once for the fuzz tests.
/// </summary>
public sealed class SavedRun
{
    private const int Frames = 12_000;

    public SavedRun()
    {
        using var world = new GameWorld();
        var host = world.Host();
        host.InputSource = new AutoPlayer(host, host.InputSource);
        host.LoadScene("Game");
        host.RunFrames(Frames);
        world.Quit(host);
        Files = Directory.GetFiles(world.DataFolder)
            .Where(path => Path.GetExtension(path) is ".json" or ".bak")
            .ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);
    }

    /// <summary>Each stored file by its name: the settings, the saved game and their backups.</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; }

    public void CopyTo(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        foreach (var (name, bytes) in Files) File.WriteAllBytes(Path.Combine(dataFolder, name), bytes);
    }
}
