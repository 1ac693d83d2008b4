/*
 * Exercises the Haptics and Analytics services through a scene component, Buzzer, rather than by
 * calling them directly. The "buzz" scene holds two Buzzers whose JSON sets the frames they pulse
 * on, and each test adds the services to a host before loading it, because Buzzer asks the host
 * for them as it runs.
 */
using Quarry.Platform.Devices;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Devices;

/// <summary>Pulses on the frame given, and starts analytics in its first frame as the game manager does.</summary>
public sealed class Buzzer : Component
{
    /// <summary>
    /// The default of -1 matches no frame, so the second Buzzer in the scene, which sets no
    /// mediumOnFrame, gives no medium pulse.
    /// </summary>
    public int softOnFrame = -1;
    public int mediumOnFrame = -1;

    /// <summary>
    /// Runs once per Buzzer, so two objects in each of two loads call Initialize repeatedly; the
    /// log test relies on that.
    /// </summary>
    protected override void Start() => Host.Service<Analytics>().Initialize();

    protected override void Update()
    {
        if (Time.FrameCount == softOnFrame) Host.Service<Haptics>().Pulse(HapticPulse.Soft);
        if (Time.FrameCount == mediumOnFrame) Host.Service<Haptics>().Pulse(HapticPulse.Medium);
    }
}

public sealed class DevicesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public DevicesTests() => _world.Scene("buzz", """
        [ { "components": [ { "type": "Buzzer", "softOnFrame": 2, "mediumOnFrame": 3 } ] },
          { "components": [ { "type": "Buzzer", "softOnFrame": 3 } ] } ]
        """);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Pulses_are_counted_by_strength_and_told_to_listeners_as_they_happen()
    {
        var host = _world.Host();
        var haptics = host.AddService(new Haptics());
        host.AddService(new Analytics());
        var heard = new List<(int Frame, HapticPulse Pulse)>();
        haptics.Pulsed += pulse => heard.Add((host.Time.FrameCount, pulse));
        host.LoadScene("buzz");

        host.RunFrames(4);

        Assert.Equal(2, haptics.Count(HapticPulse.Soft));
        Assert.Equal(1, haptics.Count(HapticPulse.Medium));
        // On frame 3 both Buzzers pulse, and the medium one comes first because its object stands
        // first in the scene.
        Assert.Equal([(2, HapticPulse.Soft), (3, HapticPulse.Medium), (3, HapticPulse.Soft)], heard);
    }

    [Fact]
    public void The_analytics_start_up_is_one_line_in_the_log_file_however_many_levels_start()
    {
        var host = _world.Host();
        host.AddService(new Haptics());
        var analytics = host.AddService(new Analytics());
        var logFile = Path.Combine(_world.DataFolder, "quarry.log");
        host.Log.OpenFile(logFile);
        host.LoadScene("buzz");
        host.RunFrame();
        host.Scene.LoadScene("buzz");
        host.RunFrames(2);
        // The host is disposed before the log is read, so the file is finished with by then.
        host.Dispose();

        Assert.True(analytics.Initialized);
        Assert.Equal([Analytics.LogLine], File.ReadAllLines(logFile).Where(l => l.Contains("analytics", StringComparison.Ordinal)));
    }
}
