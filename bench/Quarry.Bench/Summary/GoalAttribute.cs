namespace Quarry.Bench.Summary;

/// <summary>
/// What a benchmark should reach, shown by <c>--summary</c> beside what it measured: a time at most this many times
/// the class's baseline (<see cref="Ratio"/>), a time of at most <see cref="Microseconds"/>, and no more than
/// <see cref="Bytes"/> allocated per operation. Unset parts are not goals.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GoalAttribute : Attribute
{
    public double Ratio { get; set; } = double.NaN;
    public double Microseconds { get; set; } = double.NaN;
    public double Bytes { get; set; } = double.NaN;
}
