using Quarry.Platform.Scene;

namespace Quarry.Platform.Tweening;

/// <summary>
/// The scene's tweens. Every frame, after the components' Update, each tween moves on by the frame's scaled time and
/// writes its value, in the order the tweens were started; a tween that ends writes its end value and then runs its
/// completion. Time counts from the moment a tween starts: one started during a frame's Update is first written in
/// that frame's tween update (a zero-duration one completes there), one started later in the frame waits for the next.
/// A tween whose target object is destroyed stops quietly, without its completion. A completion that throws is
/// logged and the other tweens go on. Finished tweens go back to a pool, so a steady stream of them allocates nothing.
/// </summary>
public sealed partial class TweenSystem : SceneSystem
{
    private readonly List<TweenState> _running = new();
    private readonly Stack<TweenState> _pool = new();
    private Random _random = null!;
    private int _finishedInList;

    protected override void OnAttach() =>
        // Shakes draw from their own sequence, so they leave the game's random numbers as they were.
        _random = new Random(Scene.Host.Random.Seed);

    /// <summary>Resumes every paused tween with this id; returns how many there were.</summary>
    public int Play(string id) => SetPaused(id, false);

    /// <summary>Holds every playing tween with this id where it is; returns how many there were.</summary>
    public int Pause(string id) => SetPaused(id, true);

    /// <summary>Stops every tween with this id where it is, without completions; returns how many there were.</summary>
    public int Kill(string id)
    {
        int count = 0;
        foreach (var state in _running)
        {
            if (state.Finished || state.Id != id) continue;
            Kill(state);
            count++;
        }
        return count;
    }

    private int SetPaused(string id, bool paused)
    {
        int count = 0;
        foreach (var state in _running)
        {
            if (state.Finished || state.Paused == paused || state.Id != id) continue;
            state.Paused = paused;
            count++;
        }
        return count;
    }

    /// <summary>How many tweens, playing or paused, are running on this object (its node or its materials and images).</summary>
    public int CountOn(SceneObject owner)
    {
        int count = 0;
        foreach (var state in _running)
            if (!state.Finished && state.Owner == owner) count++;
        return count;
    }

    /// <summary>Stops every tween running on this object (its node or its materials and images), without completions.</summary>
    public int KillOn(SceneObject owner)
    {
        int count = 0;
        foreach (var state in _running)
        {
            if (state.Finished || state.Owner != owner) continue;
            Kill(state);
            count++;
        }
        return count;
    }

    internal void Kill(TweenState state)
    {
        if (state.Finished) return;
        Finish(state);
    }

    protected internal override void AfterUpdate()
    {
        var time = Scene.Host.Time;
        float deltaTime = time.DeltaTime;
        int frame = time.FrameCount;
        // Tweens started by completions during this pass join the list behind `count` and move from the next frame.
        int count = _running.Count;
        MarkOverwrittenTurns(count, deltaTime, frame);
        for (int i = 0; i < count; i++)
        {
            var state = _running[i];
            if (state.Finished) continue;
            if (state.Owner is { IsDestroyed: true })
            {
                Finish(state);
                continue;
            }
            if (state.Paused || !state.Advance(state.StartFrame == frame ? 0f : deltaTime)) continue;
            var completed = state.Completed;
            Finish(state);
            if (completed is not null) RunCompletion(state, completed);
        }
        if (_finishedInList > 0) Recycle();
    }

    // Many turns can run on one node at a time (the crane starts one every frame toward what it aims at), and the
    // latest writes over all the others: those before it move their time on without writing. Only where nothing run in
    // between could tell: no completion ends this pass and no setter runs game code, and every tween between a turn
    // and the one writing over it leaves the node alone and writes in local space (so no child is placed by the
    // node's rotation in the meantime). Walked back from the last, so "a later turn on this node" is known.
    private void MarkOverwrittenTurns(int count, float deltaTime, int frame)
    {
        bool quiet = true;
        for (int i = 0; i < count; i++)
        {
            var state = _running[i];
            state.Overwritten = false;
            if (state.Finished || state.Paused) continue;
            if (state.Setter is not null || state.Completed is not null && state.EndsAfter(state.StartFrame == frame ? 0f : deltaTime)) quiet = false;
        }
        if (!quiet) return;
        SceneNode? overwriting = null;
        for (int i = count - 1; i >= 0; i--)
        {
            var state = _running[i];
            if (state.Finished || state.Paused || state.Owner is { IsDestroyed: true }) continue;
            if (IsTurn(state.Kind))
            {
                state.Overwritten = state.Node == overwriting;
                overwriting = state.Node;
            }
            else if (state.Node == overwriting || !WritesLocally(state.Kind)) overwriting = null;
        }
    }

    private static bool IsTurn(TweenKind kind) =>
        kind is TweenKind.Rotation or TweenKind.LookAt or TweenKind.LocalRotation or TweenKind.EulerRotation or TweenKind.LocalEulerRotation;

    private static bool WritesLocally(TweenKind kind) =>
        kind is TweenKind.LocalPosition or TweenKind.LocalScale or TweenKind.PunchPosition or TweenKind.PunchScale or TweenKind.ShakePosition
            or TweenKind.MaterialColor or TweenKind.MaterialFloat or TweenKind.ImageColor or TweenKind.Delay;

    protected internal override void Dispose()
    {
        foreach (var state in _running)
        {
            state.Version++;
            state.Clear();
        }
        _running.Clear();
        _pool.Clear();
        _finishedInList = 0;
    }

    internal TweenState Start(TweenKind kind, SceneNode? node, SceneObject? owner, float duration)
    {
        var state = _pool.Count > 0 ? _pool.Pop() : new TweenState(this);
        state.Reset(kind, node, owner, duration, Scene.Host.Time.FrameCount);
        _running.Add(state);
        return state;
    }

    internal Random ShakeRandom => _random;

    private void Finish(TweenState state)
    {
        state.Finished = true;
        state.Version++;
        _finishedInList++;
    }

    private void RunCompletion(TweenState state, Action completed)
    {
        try { completed(); }
        catch (Exception e)
        {
            var where = state.Owner is { } owner ? $" on '{owner.Path}'" : "";
            var id = state.Id is { } name ? $" (id \"{name}\")" : "";
            Scene.Host.Log.Error($"tween completion{where}{id} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    // Finished states leave the list in one sweep that keeps the start order of the rest.
    private void Recycle()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var state = _running[i];
            if (state.Finished)
            {
                state.Clear();
                _pool.Push(state);
            }
            else _running[kept++] = state;
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _finishedInList = 0;
    }
}
