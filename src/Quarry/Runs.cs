using Quarry.Desktop.Audio;
using Quarry.Desktop.Rendering;
using Quarry.Game.Bot;
using Quarry.Desktop.Window;
using Quarry.Platform.Audio;
using Quarry.Platform.Content;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;

namespace Quarry.Desktop;

/// <summary>The program's two ways to run a host: headless, or in a window.</summary>
internal static class Runs
{
    /// <summary>Never touches raylib, so its native library is not even loaded.</summary>
    public static int Headless(GameHost host, CommandLine line, InputRecording? replay)
    {
        if (line.Autoplay) host.InputSource = new AutoPlayer(host, host.InputSource);
        using var input = RunInput.Attach(host, line, replay);
        if (!TryLoadScene(host, line.Scene)) return 1;
        int frames = line.Frames ?? (input.Replay is null ? 1 : int.MaxValue);
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            float dt = GameHost.DefaultFrameTime;
            if (input.Replay is { } playback && !playback.TryNextFrameTime(out dt)) break;
            host.RunFrame(dt);
        }
        Console.WriteLine($"ran {host.Time.FrameCount} frames of scene '{host.Scene.Name}', {host.Scene.CountObjects()} objects alive");
        return 0;
    }

    public static int Windowed(GameHost host, CommandLine line, InputRecording? replay)
    {
        var options = new WindowOptions
        {
            Width = line.Width,
            Height = line.Height,
            Uncapped = line.Uncapped,
            Frames = line.Frames,
            ScreenshotPath = line.Screenshot is null ? null : Path.GetFullPath(line.Screenshot),
        };
        // The window's input is read once frames run; the built-in player takes it over and leaves it the screen size.
        host.InputSource = new RaylibInput();
        if (line.Autoplay) host.InputSource = new AutoPlayer(host, host.InputSource);
        using var input = RunInput.Attach(host, line, replay);
        // Reading the scene and opening the window each take a good part of the start, and neither needs the other.
        using var window = DesktopWindow.Open(host, options, alongside: () => TryLoadScene(host, line.Scene), out var problem);
        if (window is null)
        {
            if (problem is not null) Console.Error.WriteLine($"Quarry: {problem}");
            return 1;
        }
        if (host.FindService<RunReport>() is { } report) window.FirstFrameShown += report.NoteFirstFrameShown;
        using var overlays = InterfaceOverlays.AddTo(window, host);
        if (host.FindService<AudioPlayer>() is { } audio) audio.Output = RaylibAudio.Open(host.Log);
        return window.Run(input.Replay) ? 0 : 1;
    }

    private static bool TryLoadScene(GameHost host, string name)
    {
        try
        {
            host.LoadScene(name);
            return true;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Quarry: {e.Message}");
            return false;
        }
    }
}
