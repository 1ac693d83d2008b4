using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Quarry.Desktop.Tests;

/// <summary>
/// Levels and the world map as the player first sees them, against screenshots checked in beside the tests: a
/// change to the content that should show nothing (splitting a file into templates, say) shows nothing, and one that
/// should is re-recorded on purpose (run these tests with QUARRY_RECORD_REFERENCES=1: each picture taken replaces its
/// reference beside the tests). Gold sparkles differ from run to run, so a few pixels may. Every level view is land to
/// the edges of the screen: almost nothing shows the sky the renderer clears to.
/// </summary>
public sealed class ReferenceFrameTests
{
    private const int Frames = 20;

    public static TheoryData<int, bool> Views => new() { { 1, false }, { 3, false }, { 6, false }, { 10, false }, { 15, false }, { 4, true } };

    [WindowTheory]
    [MemberData(nameof(Views))]
    public void A_level_or_the_map_draws_as_its_reference_shows_it(int level, bool map)
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        var name = map ? "map" : $"level-{level}";
        using var run = new ProgramRun();
        MatchesReference(name, Shoot(run, level, map));
    }

    /// <summary>
    /// A landscape window sees far more of the first level than the phone's portrait: its shadows, what lies at the
    /// edges and what the view only just takes in draw as they did, whatever the renderer leaves out of its passes.
    /// </summary>
    [WindowFact]
    public void The_first_level_in_a_landscape_window_draws_as_its_reference_shows_it()
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        using var run = new ProgramRun();
        MatchesReference("level-1-landscape", Shoot(run, 1, map: false, "--width", "960", "--height", "540"));
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(15)]
    public void A_level_view_shows_land_to_its_edges_with_at_most_a_twentieth_of_it_sky(int level)
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        using var run = new ProgramRun();
        var shot = PngImage.Read(Shoot(run, level, map: false));

        // The horizon lies above the top of a level view, so every pixel is below it; sky there would be void.
        var (bottom, top) = SkyColours();
        long sky = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            var clear = Lerp(top, bottom, y / (float)(shot.Height - 1));
            for (int x = 0; x < shot.Width; x++)
                if (Near(shot[x, y], clear)) sky++;
        }
        double share = sky / (double)(shot.Width * shot.Height);
        Assert.True(share <= 0.05, $"level {level}: {share:P1} of the view is sky");
    }

    private static void MatchesReference(string name, string shot, [CallerFilePath] string source = "")
    {
        if (Environment.GetEnvironmentVariable("QUARRY_RECORD_REFERENCES") == "1")
        {
            File.Copy(shot, Path.Combine(Path.GetDirectoryName(source)!, "Reference", name + ".png"), overwrite: true);
            return;
        }
        var expected = PngImage.Read(Path.Combine(AppContext.BaseDirectory, "Reference", name + ".png"));
        var (mean, far) = Difference(expected, PngImage.Read(shot));
        Assert.True(mean < 1.5 && far < 0.01, $"{name} differs from its reference: mean {mean:F2} per pixel, {far:P2} of pixels far off");
    }

    private static string Shoot(ProgramRun run, int level, bool map, params string[] flags)
    {
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, "settings.json"), $"{{\"version\": 1, \"ints\": {{\"level\": {level}}}}}");
        var content = map ? OpenedMapContent(run.Folder) : ProgramRun.ContentFolder;
        var path = Path.Combine(run.Folder, "shot.png");
        var (exit, _, errors) = run.Run(["--content", content, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", path, .. flags], window: true);
        Assert.True(exit == 0, $"exit {exit}: {errors}");
        return path;
    }

    /// <summary>A copy of the content whose game scene starts with the world map open.</summary>
    private static string OpenedMapContent(string folder)
    {
        var copy = Path.Combine(folder, "content");
        foreach (var file in Directory.EnumerateFiles(ProgramRun.ContentFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(ProgramRun.ContentFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var scene = Path.Combine(copy, "scenes", "Game.json");
        var text = File.ReadAllText(scene);
        const string overrides = "\"template\": \"ui/hud\", \"id\": \"hud\", \"name\": \"HUD\",\n      \"overrides\": {";
        Assert.Contains(overrides, text);
        File.WriteAllText(scene, text.Replace(overrides, overrides + "\n        \"map\": {\"active\": true, \"scale\": [1, 1, 1]},"));
        return copy;
    }

    private static ((int R, int G, int B) Bottom, (int R, int G, int B) Top) SkyColours()
    {
        var scene = File.ReadAllText(Path.Combine(ProgramRun.ContentFolder, "scenes", "Game.json"));
        (int, int, int) Read(string key)
        {
            var hex = Regex.Match(scene, $"\"{key}\": \"#([0-9a-fA-F]{{6}})\"").Groups[1].Value;
            int v = int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (v >> 16, (v >> 8) & 255, v & 255);
        }
        return (Read("SkyColor"), Read("SkyTopColor"));
    }

    private static (int R, int G, int B) Lerp((int R, int G, int B) a, (int R, int G, int B) b, float t) =>
        ((int)(a.R + (b.R - a.R) * t), (int)(a.G + (b.G - a.G) * t), (int)(a.B + (b.B - a.B) * t));

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 10 && Math.Abs(a.G - b.G) <= 10 && Math.Abs(a.B - b.B) <= 10;

    /// <summary>The mean of each pixel's largest channel difference, and the share of pixels off by more than 48.</summary>
    private static (double Mean, double Far) Difference(PngImage expected, PngImage actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        long total = 0, far = 0;
        for (int y = 0; y < expected.Height; y++)
        for (int x = 0; x < expected.Width; x++)
        {
            var (a, b) = (expected[x, y], actual[x, y]);
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            total += d;
            if (d > 48) far++;
        }
        double count = expected.Width * (double)expected.Height;
        return (total / count, far / count);
    }
}
