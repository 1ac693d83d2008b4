namespace Quarry.Platform.Scene;

/// <summary>
/// The values a number field may take: content that sets it, and a save that brings it back, must stay within
/// <see cref="Min"/>..<see cref="Max"/> (every number of a vector, list or array field too), or the file is refused.
/// A field without one still takes only finite numbers, and floats no larger than <see cref="NumberLimits.Largest"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
