using System.Diagnostics;
using System.Runtime.InteropServices;
using Quarry.Desktop.Window;
using Quarry.Platform.Hosting;
using Raylib_cs;

namespace Quarry.Desktop.Tests;

/// <summary>
/// One raylib window for the tests that draw inside the test process, on a private Xvfb screen where Xvfb is
/// installed (else on $DISPLAY). Raylib keeps one window per process, so these tests share it and never run in parallel.
/// </summary>
public sealed partial class WindowFixture : IDisposable
{
    private readonly Process? _xvfb;

    public WindowFixture()
    {
        if (Display.Missing is not null) return;
        if (Display.Xvfb is { } xvfb)
        {
            // -displayfd prints the number of the display it chose once it is ready.
            var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -terminate ends the server when its last client goes, even if this process dies without disposing it.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp", "-terminate" }) start.ArgumentList.Add(a);
            _xvfb = Process.Start(start)!;
            var number = _xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start: " + _xvfb.StandardError.ReadToEnd());
            // The window library reads the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
            DisplayName = ":" + number.Trim();
            setenv("DISPLAY", DisplayName, 1);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 480, "Quarry tests");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened for the drawing tests");
    }

    /// <summary>The X display the window is on, for tools (xdotool) that drive it from outside.</summary>
    public string? DisplayName { get; } = Environment.GetEnvironmentVariable("DISPLAY");

    /// <summary>The Controls scene played through this window's own input, its saves in <paramref name="dataFolder"/>.</summary>
    public static GameHost ControlsHost(string dataFolder)
    {
        var host = new GameHost(new HostOptions
        {
            ContentRoot = ProgramRun.ContentFolder,
            DataFolder = dataFolder,
            ComponentAssemblies = [typeof(Quarry.Game.GameAssembly).Assembly],
        });
        host.InputSource = new RaylibInput();
        host.LoadScene("Controls");
        return host;
    }

    /// <summary>Runs xdotool on this window's display and waits for it; a failure fails the test with its message.</summary>
    public void XdoTool(params string[] arguments)
    {
        var start = new ProcessStartInfo(Display.XdoTool!) { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = DisplayName;
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)}: {process.StandardError.ReadToEnd()}");
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        if (_xvfb is null) return;
        _xvfb.Kill();
        _xvfb.WaitForExit();
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
