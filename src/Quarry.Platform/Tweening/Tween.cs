namespace Quarry.Platform.Tweening;

/// <summary>
/// A handle to a running tween, returned by every start call; set its options in the same statement, as in
/// <c>node.ScaleTo(0f, 0.2f).SetEase(Ease.BackIn).OnComplete(_hide)</c>. The handle goes stale when its tween
/// completes or is killed: from then on it reads as inactive and every call on it does nothing, even after the
/// pooled tween behind it has been reused. The default handle is stale from the start.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    private TweenState? Live => _state is not null && _state.Version == _version ? _state : null;

    /// <summary>Started and neither completed nor killed; a paused tween is active.</summary>
    public bool IsActive => Live is not null;

    public bool IsPlaying => Live is { Paused: false };

    public string? Id => Live?.Id;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } state) state.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (0 counts as 1; a negative count loops forever and never completes).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is { } state)
        {
            state.Loops = count < 0 ? -1 : Math.Max(1, count);
            state.LoopType = type;
        }
        return this;
    }

    /// <summary>Tags the tween so that <see cref="TweenSystem.Play"/>, <see cref="TweenSystem.Pause"/> and <see cref="TweenSystem.Kill"/> reach it.</summary>
    public Tween SetId(string id)
    {
        if (Live is { } state) state.Id = id;
        return this;
    }

    /// <summary>
    /// Runs once, in the tween update of the frame the tween ends, right after its last value is written; never for a
    /// killed tween or one whose target was destroyed. Pass a delegate kept in a field to start tweens without allocating.
    /// </summary>
    public Tween OnComplete(Action completed)
    {
        if (Live is { } state) state.Completed = completed;
        return this;
    }

    /// <summary>The end value becomes the value at the start plus the one given; rotations turn by the given angles.</summary>
    public Tween SetRelative()
    {
        Live?.MakeRelative();
        return this;
    }

    /// <summary>Rounds every written position or scale component to a whole number.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (Live is { } state) state.Snapping = snapping;
        return this;
    }

    /// <summary>Holds the tween where it is; nothing is written until it plays again.</summary>
    public Tween Pause()
    {
        if (Live is { } state) state.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Live is { } state) state.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion.</summary>
    public void Kill()
    {
        if (Live is { } state) state.System.Kill(state);
    }
}
