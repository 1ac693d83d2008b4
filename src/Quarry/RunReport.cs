using System.Diagnostics;
using System.Text.Json;
using Quarry.Game.Core;
using Quarry.Game.Upgrades;
using Quarry.Platform.Hosting;

namespace Quarry.Desktop;

/// <summary>
/// The --report summary: where the run got to, what it earned, and how long its frames took and how much each one
/// allocated, measured from the end of one frame to the end of the next (drawing included in a window).
/// </summary>
internal sealed class RunReport : HostService
{
    private readonly RunTally _tally;
    private readonly FrameTimes _frameMs = new();
    private long _firstBytes;
    private long _lastStamp;
    private long _lastBytes;
    private int _errors;
    private long _firstFrameStamp;
    private long _firstShownStamp;
    private static long s_mainStamp;

    /// <summary>Marks the program's first line; start-up is reported from the process's start to it and to the first frame.</summary>
    public static void NoteMainEntered() => s_mainStamp = Stopwatch.GetTimestamp();

    private RunReport(RunTally tally) => _tally = tally;

    public static RunReport AddTo(GameHost host)
    {
        var tally = RunTally.Of(host);
        var report = host.AddService(new RunReport(tally));
        host.Log.Written += (level, _) => { if (level == LogLevel.Error) report._errors += 1; };
        return report;
    }

    protected override void EndOfFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetTotalAllocatedBytes();
        if (_lastStamp != 0) _frameMs.Add(Stopwatch.GetElapsedTime(_lastStamp, now).TotalMilliseconds);
        else
        {
            _firstBytes = bytes;
            _firstFrameStamp = now;
        }
        _lastStamp = now;
        _lastBytes = bytes;
    }

    /// <summary>In a window the first frame ends once it is drawn and on the screen, after the host's part of it.</summary>
    public void NoteFirstFrameShown()
    {
        if (_firstShownStamp == 0) _firstShownStamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Writes the summary to <paramref name="path"/>; false with a one-line problem when the file cannot be written.</summary>
    public bool TryWrite(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = File.Create(path);
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            Write(json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot write '{path}': {e.Message}";
            return false;
        }
    }

    private void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("frames", Host.Time.FrameCount);
        json.WriteNumber("simulatedSeconds", Math.Round(Host.Time.Time, 3));
        json.WriteNumber("level", LevelManager.Instance?.currentLevelNumber ?? 0);
        json.WriteNumber("coins", GameManager.Instance?.totalCoin ?? 0);
        json.WriteNumber("coinsEarned", _tally.CoinsEarned);
        json.WriteNumber("rocksBroken", _tally.RocksBroken);
        json.WriteNumber("stonesSold", _tally.StonesSold);
        json.WriteStartObject("starsPerLevel");
        foreach (var (level, stars) in _tally.StarsByLevel) json.WriteNumber(level.ToString(System.Globalization.CultureInfo.InvariantCulture), stars);
        json.WriteEndObject();
        WriteUpgrades(json);
        json.WriteNumber("exceptionsLogged", _errors);
        WriteFrameTimes(json);
        WriteStartup(json);
        json.WriteEndObject();
    }

    private static void WriteUpgrades(Utf8JsonWriter json)
    {
        json.WriteStartObject("upgrades");
        if (UpgradeManager.Instance is { } shop)
        {
            json.WriteNumber(nameof(shop.upgrade1BladesIndex), shop.upgrade1BladesIndex);
            json.WriteNumber(nameof(shop.upgrade1CostIndex), shop.upgrade1CostIndex);
            json.WriteNumber(nameof(shop.upgrade2CostIndex), shop.upgrade2CostIndex);
            json.WriteNumber(nameof(shop.upgrade3CostIndex), shop.upgrade3CostIndex);
            json.WriteNumber(nameof(shop.upgrade4CostIndex), shop.upgrade4CostIndex);
            json.WriteNumber(nameof(shop.upgrade5Index), shop.upgrade5Index);
            json.WriteNumber(nameof(shop.upgrade1TruckIndex), shop.upgrade1TruckIndex);
            json.WriteNumber(nameof(shop.upgrade2TruckIndex), shop.upgrade2TruckIndex);
        }
        json.WriteEndObject();
    }

    private void WriteFrameTimes(Utf8JsonWriter json)
    {
        json.WriteStartObject("frameMs");
        json.WriteNumber("mean", Math.Round(_frameMs.Mean, 4));
        json.WriteNumber("median", Math.Round(_frameMs.Quantile(0.5), 4));
        json.WriteNumber("p99", Math.Round(_frameMs.Quantile(0.99), 4));
        json.WriteEndObject();
        // Every thread's allocations between the end of the first frame and the end of the last, level loads included.
        json.WriteNumber("bytesPerFrame", _frameMs.Count == 0 ? 0 : (_lastBytes - _firstBytes) / _frameMs.Count);
    }

    // The process's start is known only as a wall-clock time; the marks are turned into times since it.
    private void WriteStartup(Utf8JsonWriter json)
    {
        double now = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        double Since(long stamp) => stamp == 0 ? 0 : Math.Round(now - Stopwatch.GetElapsedTime(stamp).TotalMilliseconds, 1);
        json.WriteStartObject("startupMs");
        json.WriteNumber("main", Since(s_mainStamp));
        json.WriteNumber("firstFrame", Since(_firstShownStamp != 0 ? _firstShownStamp : _firstFrameStamp));
        json.WriteEndObject();
    }
}
