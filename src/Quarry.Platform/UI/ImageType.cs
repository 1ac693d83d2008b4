namespace Quarry.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine pieces: the sprite's border keeps its size and the middle stretches (rounded panels and buttons).</summary>
    Sliced,
    /// <summary>Only a part shows, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/> (bars, timers).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// Where a fill starts. <see cref="Start"/> is the usual place: the left for horizontal fills, the bottom for vertical
/// ones, the top (twelve o'clock) for radial ones. Horizontal fills take Left or Right, vertical ones Bottom or Top,
/// radial ones any edge.
/// </summary>
public enum FillOrigin { Start, Left, Right, Bottom, Top }
