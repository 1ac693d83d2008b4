namespace Quarry.Desktop.Window;

public sealed record WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Given on the command line; null opens the window as it was last closed, else at the default size.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }

    /// <summary>Ignore the game's frame-rate target and draw as fast as possible, for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame as a PNG here, then quit (after the first frame when no count is given).</summary>
    public string? ScreenshotPath { get; init; }
}
