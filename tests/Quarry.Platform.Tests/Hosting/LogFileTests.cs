/*
 * Checks that a log whose file cannot be written keeps passing lines to its listeners and warns a
 * single time.
 */
using Quarry.Platform.Hosting;

namespace Quarry.Platform.Tests.Hosting;

public sealed class LogFileTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_log_file_that_stops_taking_lines_is_given_up_with_one_warning_and_the_lines_still_reach_the_listeners()
    {
        // Every write to /dev/full fails as on a full disk.
        if (!File.Exists("/dev/full")) return;
        using var host = _world.Host();
        var heard = new List<(LogLevel Level, string Text)>();
        // Listening starts before the file is opened, so the warning is caught whenever it comes.
        host.Log.Written += (level, text) => heard.Add((level, text));
        host.Log.ConsoleLevel = LogLevel.Error;
        host.Log.OpenFile("/dev/full");

        for (int i = 0; i < 5; i++) host.Log.Info($"line {i}");

        // Five lines plus one warning; a warning for each failed write would give ten.
        Assert.Equal(6, heard.Count);
        var warning = Assert.Single(heard, l => l.Level == LogLevel.Warning);
        Assert.Contains("full: ", warning.Text, StringComparison.Ordinal);
        Assert.Equal(5, heard.Count(l => l.Text.StartsWith("line ", StringComparison.Ordinal)));
    }
}
