namespace Quarry.Platform.Scene;

/// <summary>Loaded content shared by reference: copies of an object point at the same asset, never at a copy of it.</summary>
public abstract class Asset
{
    /// <summary>The content path it was loaded from, or a made-up name for assets built at run time.</summary>
    public string AssetPath { get; set; } = "";
}
