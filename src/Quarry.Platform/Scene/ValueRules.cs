using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Scene;

/// <summary>
/// What a field may hold, from its type and its <see cref="RangeAttribute"/> and <see cref="RequiredAttribute"/>:
/// numbers finite and in range (floats without a declared range no larger than <see cref="Largest"/>), enums one of
/// their named values, required references set. Content loading and the saved game both ask here, so a value one of
/// them refuses the other refuses too.
/// </summary>
public sealed class ValueRules
{
    /// <summary>No distance, speed, scale or price in the game comes near this; a float beyond it is a broken file.</summary>
    public const double Largest = 1e6;

    public static readonly ValueRules Default = new(null, required: false);

    private readonly RangeAttribute? _range;
    private Func<object?, string?>? _numberProblem;

    private ValueRules(RangeAttribute? range, bool required)
    {
        _range = range;
        Required = required;
    }

    public bool Required { get; }

    public static ValueRules Of(MemberInfo member)
    {
        var range = member.GetCustomAttribute<RangeAttribute>();
        bool required = member.IsDefined(typeof(RequiredAttribute));
        return range is null && !required ? Default : new ValueRules(range, required);
    }

    public string? NumberProblem(float value) => Number(value, isFloat: true);
    public string? NumberProblem(double value) => Number(value, isFloat: true);
    public string? NumberProblem(int value) => Number(value, isFloat: false);
    public string? NumberProblem(long value) => Number(value, isFloat: false);

    /// <summary>Null when every part of a vector or colour is allowed.</summary>
    public string? NumbersProblem(ReadOnlySpan<float> values) => Numbers(values);

    /// <summary>Null when every number (and enum) in the value is allowed; else what is wrong, for an error line.</summary>
    public string? NumberProblem(object? value) => value switch
    {
        null or string or bool => null,
        float f => Number(f, isFloat: true),
        double d => Number(d, isFloat: true),
        int i => Number(i, isFloat: false),
        long l => Number(l, isFloat: false),
        Vector2 v => Numbers(v.X, v.Y),
        Vector3 v => Numbers(v.X, v.Y, v.Z),
        Vector4 v => Numbers(v.X, v.Y, v.Z, v.W),
        Quaternion q => Numbers(q.X, q.Y, q.Z, q.W),
        Color c => Numbers(c.R, c.G, c.B, c.A),
        Enum e => e.GetType().IsDefined(typeof(FlagsAttribute)) || Enum.IsDefined(e.GetType(), e)
            ? null
            : $"expected one of {string.Join(", ", Enum.GetNames(e.GetType()))}, got {e}",
        IList list => Items(list, _numberProblem ??= NumberProblem),
        _ => null,
    };

    /// <summary>Null unless the field is required and the value (or, for a list, any entry, or the list itself) is missing.</summary>
    public string? PresenceProblem(object? value)
    {
        if (!Required) return null;
        if (value is null || value is SceneObject { IsDestroyed: true } || value is Component { IsDestroyed: true })
            return "the game needs this reference; set it";
        if (value is IList list)
            return list.Count == 0 ? "the game needs at least one entry here" : Items(list, item => item is null ? "is empty" : null);
        return null;
    }

    private static string? Items(IList list, Func<object?, string?> check)
    {
        for (int i = 0; i < list.Count; i++)
            if (check(list[i]) is { } problem) return $"entry {i}: {problem}";
        return null;
    }

    private string? Numbers(params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
            if (Number(v, isFloat: true) is { } problem) return problem;
        return null;
    }

    private string? Number(double value, bool isFloat)
    {
        if (!double.IsFinite(value)) return $"expected a finite number, got {Show(value)}";
        double min = _range?.Min ?? -Largest, max = _range?.Max ?? Largest;
        if ((_range is null && !isFloat) || (value >= min && value <= max)) return null;
        return $"expected a number from {Show(min)} to {Show(max)}, got {Show(value)}";
    }

    /// <summary>A number as an error line shows it: whole numbers in full, others to float precision.</summary>
    internal static string Show(double value) =>
        value == Math.Floor(value) && Math.Abs(value) < 1e15
            ? value.ToString("0", CultureInfo.InvariantCulture)
            : value.ToString("G9", CultureInfo.InvariantCulture);
}
