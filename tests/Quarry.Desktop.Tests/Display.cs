namespace Quarry.Desktop.Tests;

/// <summary>
/// How a test gets a screen: a private virtual one from xvfb-run when it is installed, else the session's own display.
/// Without either the window tests skip, unless QUARRY_REQUIRE_WINDOW=1 demands that they run (and fail).
/// </summary>
public static class Display
{
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");
    public static readonly string? Xvfb = FindOnPath("Xvfb");
    public static readonly string? XdoTool = FindOnPath("xdotool");

    public static bool Required => Environment.GetEnvironmentVariable("QUARRY_REQUIRE_WINDOW") == "1";

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Missing =>
        (XvfbRun is not null && Xvfb is not null) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? null
            : "no display: neither xvfb-run nor $DISPLAY is available (install xvfb and xauth)";

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that opens a real window: skipped with the reason where no display can be had, unless one is required.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Missing is { } reason && !Display.Required) Skip = reason;
    }
}

/// <summary>A table of cases that open a real window: skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.Missing is { } reason && !Display.Required) Skip = reason;
    }
}
