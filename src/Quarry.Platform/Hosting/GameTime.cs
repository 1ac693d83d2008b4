namespace Quarry.Platform.Hosting;

/// <summary>The host's clock. Inside a fixed step, <see cref="DeltaTime"/> reads the fixed step.</summary>
public sealed class GameTime
{
    private float _deltaTime;

    /// <summary>Seconds of scaled time in this frame (the fixed step while fixed updates run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the window should aim for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the clock has run past the last fixed step, in steps (0 to 1): drawing puts what moves in
    /// steps that far between the last two.</summary>
    public float StepFraction { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        _deltaTime = unscaledDelta * Math.Max(0f, TimeScale);
        Time += _deltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
