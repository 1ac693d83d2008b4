/*
 * Turns the argument list into an immutable set of options, or into one problem line that the
 * program prints with the usage text before it exits with code 2. Parse walks the arguments once,
 * with a local function taking the value that belongs to a flag, and stops at the first bad one.
 * Only when the whole line has been read does it check flags against each other, and then look on
 * disk for the folders that the paths need. Nothing is created or written here.
 */
using System.Globalization;

namespace Quarry.Desktop;

/// <summary>The program's flags. A bad flag or value gives a one-line problem and the usage text.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Kept in step by hand: a new flag needs its line here, its property and its case in Parse,
    /// and the defaults quoted for --seed and --scene repeat the property initialisers.
    /// </summary>
    public const string Usage = """
        usage: Quarry [options]
          --headless           run without a window
          --frames N           run N frames, then quit (a screenshot waits for them)
          --seed S             seed of the random source (default 1)
          --data-dir D         folder for settings, saves and the log
          --scene NAME         scene to open (default Game)
          --content DIR        content folder (default: the content/ beside the program or above it)
          --dev                developer mode: keyboard test keys
          --width W            window width in pixels (default: as last closed, else 540)
          --height H           window height in pixels (default: as last closed, else 960)
          --uncapped           draw as fast as possible, ignoring the game's frame-rate target
          --screenshot FILE    save a PNG of the last frame (after --frames N, else the first) and quit
          --autoplay           a built-in player plays the game through the touch screen (a new game of its own
                               unless --data-dir or QUARRY_DATA_DIR names the folder of one to play on)
          --report FILE        at exit, write a JSON summary of the run: progress, economy, frame times
          --record FILE        write the run's input (with the seed, the scene and the saves it started from) to FILE
          --replay FILE        play a recorded run back, headless or in the window, from its own start
          --verbose            show the game's messages on the terminal too, not only warnings and errors
        """;

    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 8192;

    public bool Headless { get; init; }
    /// <summary>
    /// Null means the flag was not given, which stays distinct from any number since TryCount
    /// rejects values below 1.
    /// </summary>
    public int? Frames { get; init; }
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public string Scene { get; init; } = "Game";
    public string? ContentDir { get; init; }
    public bool Dev { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Uncapped { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }
    public bool Autoplay { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool Verbose { get; init; }

    /// <summary>The parsed flags, or null with the problem in <paramref name="problem"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        // Each accepted flag replaces this with a changed copy, so a repeated flag keeps its last
        // value: "--seed 3 --seed 7" gives 7.
        var line = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // An empty value is no value: "--report ''" names no file, "--data-dir ''" no folder.
            string? Value()
            {
                // A following flag is not swallowed as a value: "--report --dev" complains about
                // --report. Only a double dash counts, so "--seed -5" still reads as -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // Moves the loop's own index, so the value is not read again as a flag. Call Value
                // at most once per flag, as a second call would take the next argument too.
                var value = args[++i];
                return string.IsNullOrWhiteSpace(value) ? null : value;
            }
            switch (flag)
            {
                case "--headless": line = line with { Headless = true }; break;
                case "--dev": line = line with { Dev = true }; break;
                case "--autoplay": line = line with { Autoplay = true }; break;
                case "--uncapped": line = line with { Uncapped = true }; break;
                case "--verbose": line = line with { Verbose = true }; break;
                case "--width":
                    // A missing value arrives as null, which fails to parse, so it gets the same
                    // message as a bad number.
                    if (!TrySide(Value(), out var width)) { problem = $"--width needs a whole number of pixels from {MinWindowSide} to {MaxWindowSide}"; return null; }
                    line = line with { Width = width };
                    break;
                case "--height":
                    if (!TrySide(Value(), out var height)) { problem = $"--height needs a whole number of pixels from {MinWindowSide} to {MaxWindowSide}"; return null; }
                    line = line with { Height = height };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { problem = "--screenshot needs a file name ending in .png"; return null; }
                    line = line with { Screenshot = shot };
                    break;
                case "--report":
                    if (Value() is not { } report) { problem = "--report needs a file name"; return null; }
                    line = line with { Report = report };
                    break;
                case "--record":
                    if (Value() is not { } record) { problem = "--record needs a file name"; return null; }
                    line = line with { Record = record };
                    break;
                case "--replay":
                    if (Value() is not { } replay) { problem = "--replay needs a recording made with --record"; return null; }
                    line = line with { Replay = replay };
                    break;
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
                    // Switches such as --headless take no value, so a stray word after one ends up
                    // here: "--headless yes" reports 'yes' as unknown.
                    problem = $"unknown flag '{flag}'";
                    return null;
            }
        }
        // Tested after the loop so that the order of the flags does not matter. A --seed, --scene,
        // --dev or --data-dir beside --replay is accepted, but the program then overwrites it from
        // the recording.
        if (line.Replay is not null && (line.Autoplay || line.Record is not null)) { problem = "--replay plays a recording as it was; leave out --autoplay and --record"; return null; }
        if (line.Headless && line.Screenshot is not null) { problem = "--screenshot needs a window; leave out --headless"; return null; }
        // The chain stops at the first problem, so later paths are not looked at, and it leaves
        // problem null when each path given is usable.
        problem = MissingFolder("--content", line.ContentDir, isFolder: true)
                  ?? MissingFolder("--screenshot", line.Screenshot, isFolder: false)
                  ?? MissingFolder("--report", line.Report, isFolder: false)
                  ?? MissingFolder("--record", line.Record, isFolder: false);
        return problem is null ? line : null;
    }

    /// <summary>Why the folder (or the folder a file goes into) cannot be used, checked before anything runs; else null.</summary>
    private static string? MissingFolder(string flag, string? path, bool isFolder)
    {
        if (path is null) return null;
        string? folder;
        // Relative paths resolve against the working directory: from /home/me, "runs/a.json" as a
        // file needs /home/me/runs, while as a folder it needs /home/me/runs/a.json itself.
        try { folder = isFolder ? Path.GetFullPath(path) : Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag}: '{path}' is not a usable path";
        }
        // Without this an existing folder given as a file name would pass, because the check below
        // looks only at its parent.
        if (!isFolder && Directory.Exists(path)) return $"{flag}: '{path}' is a folder; name a file";
        return folder is null || Directory.Exists(folder) ? null : $"{flag}: folder '{folder}' does not exist";
    }

    /// <summary>
    /// Both ends are allowed: 64 and 8192 pass, 63 and 8193 fail. The invariant culture keeps the
    /// machine's regional settings from changing how a sign is read.
    /// </summary>
    private static bool TrySide(string? text, out int pixels) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out pixels) && pixels >= MinWindowSide && pixels <= MaxWindowSide;

    /// <summary>
    /// Zero is refused along with negatives, text that is not a whole number and values too big for
    /// an int.
    /// </summary>
    private static bool TryCount(string? text, out int count) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out count) && count >= 1;
}
