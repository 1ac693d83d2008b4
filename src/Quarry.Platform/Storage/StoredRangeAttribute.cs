using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// The values a settings key may hold, declared on the component that reads it: <c>[StoredRange("level", 0, 1000)]</c>,
/// or for every key that starts with a prefix, <c>[StoredRange("currentStar*", 0, 3)]</c>. A settings file holding a
/// number outside it is set aside when it is read, as a broken one is, and a value outside it is never stored.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class StoredRangeAttribute(string key, double min, double max) : Attribute
{
    public string Key { get; } = key;
    public double Min { get; } = min;
    public double Max { get; } = max;

    public bool Covers(string key) =>
        Key.EndsWith('*') ? key.StartsWith(Key.AsSpan(0, Key.Length - 1), StringComparison.Ordinal) : key == Key;

    /// <summary>Null when the value may be stored under this key; else what is wrong.</summary>
    public string? Problem(double value) =>
        value >= Min && value <= Max ? null : $"expected a number from {ValueRules.Show(Min)} to {ValueRules.Show(Max)}, got {ValueRules.Show(value)}";
}
