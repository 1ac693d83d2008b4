using System.Globalization;

namespace Quarry.Bench.Summary;

/// <summary>One line of the summary: what was measured, against what, and whether it reaches its goal.</summary>
internal sealed record Figure(string Name, double Ours, double? Reference, string Unit, string Goal, bool? Met)
{
    public static string Header => $"{"figure",-52} {"ours",12} {"reference",12} {"ratio",7}  {"goal",-14} ";

    public double? Ratio => Reference is > 0 ? Ours / Reference : null;

    public override string ToString() =>
        $"{Name,-52} {Show(Ours),12} {(Reference is { } r ? Show(r) : "-"),12} {(Ratio is { } q ? q.ToString("0.00", CultureInfo.InvariantCulture) : "-"),7}  {Goal,-14} {(Met is null ? "" : Met.Value ? "ok" : "short")}";

    private string Show(double value) =>
        Unit == "us" && value < 1 && value > 0 ? Number(value * 1000) + " ns" : Number(value) + " " + Unit;

    private static string Number(double value) => value.ToString(value >= 100 ? "0" : value >= 10 ? "0.0" : value >= 1 ? "0.00" : "0.000", CultureInfo.InvariantCulture);

    /// <summary>The goal text and whether the figure reaches it, from a goal on the time's ratio, the time itself or the bytes.</summary>
    public static (string Text, bool? Met) Judge(double value, double? reference, double ratioGoal, double absoluteGoal, string unit, bool higherIsBetter = false)
    {
        if (!double.IsNaN(ratioGoal) && reference is > 0)
            return ($"{(higherIsBetter ? ">=" : "<=")} {ratioGoal.ToString("0.##", CultureInfo.InvariantCulture)}x", higherIsBetter ? value / reference >= ratioGoal : value / reference <= ratioGoal);
        if (!double.IsNaN(absoluteGoal))
            return ($"{(higherIsBetter ? ">=" : "<=")} {absoluteGoal.ToString("0.##", CultureInfo.InvariantCulture)} {unit}", higherIsBetter ? value >= absoluteGoal : value <= absoluteGoal);
        return ("-", null);
    }
}
