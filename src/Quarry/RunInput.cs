using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Storage;

namespace Quarry.Desktop;

/// <summary>
/// --record and --replay: a recorder in front of whatever feeds the run (the window, the built-in player), or a
/// recording in place of it. A replay runs in a fresh data folder holding the saves the recorded run started from,
/// with its seed, scene and developer mode, so it plays out as it did.
/// </summary>
internal sealed class RunInput : IDisposable
{
    private static readonly string[] DataFiles = [SettingsStore.FileName, SaveGame.FileName];

    private readonly InputRecorder? _recorder;

    private RunInput(InputRecorder? recorder, InputReplay? replay)
    {
        _recorder = recorder;
        Replay = replay;
    }

    public InputReplay? Replay { get; }

    /// <summary>Reads a recording for --replay; null with a one-line problem when it cannot be played here.</summary>
    public static InputRecording? Open(string path, out string? problem)
    {
        problem = null;
        InputRecording recording;
        try { recording = InputRecording.Read(path); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = $"--replay: {path}: {e.Message}";
            return null;
        }
        if (recording.Version != BuildInfo.Version)
        {
            problem = $"--replay: {path} was recorded by Quarry {recording.Version}; this is Quarry {BuildInfo.Version}, which cannot play it back";
            return null;
        }
        return recording;
    }

    /// <summary>A fresh folder holding the data files the recorded run started from.</summary>
    public static string DataFolderFor(InputRecording recording)
    {
        var folder = Directory.CreateTempSubdirectory("quarry-replay-").FullName;
        foreach (var (name, text) in recording.Files)
            if (Array.IndexOf(DataFiles, name) >= 0) File.WriteAllText(Path.Combine(folder, name), text);
        return folder;
    }

    /// <summary>Puts the recorder or the replay in front of the host's input; call once the run's own source is set.</summary>
    public static RunInput Attach(GameHost host, CommandLine line, InputRecording? replay)
    {
        if (replay is not null)
        {
            var player = new InputReplay(replay);
            host.InputSource = player;
            return new RunInput(null, player);
        }
        if (line.Record is not { } path) return new RunInput(null, null);
        var header = new InputRecording { Version = BuildInfo.Version, Seed = line.Seed, Scene = line.Scene, Dev = line.Dev };
        foreach (var name in DataFiles)
            if (host.Options.DataFolder is { } data && File.Exists(Path.Combine(data, name)))
                header.Files[name] = File.ReadAllText(Path.Combine(data, name));
        var recorder = new InputRecorder(host.InputSource, host.Time, File.Create(path), header);
        host.InputSource = recorder;
        return new RunInput(recorder, null);
    }

    public void Dispose() => _recorder?.Dispose();
}
