using System.Globalization;

namespace Quarry.Desktop;

/// <summary>The program's flags. A bad flag or value gives a one-line problem and the usage text.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        usage: Quarry [options]
          --headless           run without a window
          --frames N           run N frames, then quit (a screenshot waits for them)
          --seed S             seed of the random source (default 1)
          --data-dir D         folder for settings, saves and the log
          --scene NAME         scene to open (default main)
          --content DIR        content folder (default: the content/ beside the program or above it)
          --dev                developer mode: keyboard test keys
        """;

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public string Scene { get; init; } = "main";
    public string? ContentDir { get; init; }
    public bool Dev { get; init; }

    /// <summary>The parsed flags, or null with the problem in <paramref name="problem"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        var line = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (flag)
            {
                case "--headless": line = line with { Headless = true }; break;
                case "--dev": line = line with { Dev = true }; break;
                case "--frames":
                    if (!TryCount(Value(), out var frames)) { problem = "--frames needs a whole number of at least 1"; return null; }
                    line = line with { Frames = frames };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { problem = "--seed needs a whole number"; return null; }
                    line = line with { Seed = seed };
                    break;
                case "--data-dir":
                    if (Value() is not { } dir) { problem = "--data-dir needs a folder"; return null; }
                    line = line with { DataDir = dir };
                    break;
                case "--content":
                    if (Value() is not { } content) { problem = "--content needs a folder"; return null; }
                    line = line with { ContentDir = content };
                    break;
                case "--scene":
                    if (Value() is not { } scene) { problem = "--scene needs a scene name"; return null; }
                    line = line with { Scene = scene };
                    break;
                default:
                    problem = $"unknown flag '{flag}'";
                    return null;
            }
        }
        return line;
    }

    private static bool TryCount(string? text, out int count) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out count) && count >= 1;
}
