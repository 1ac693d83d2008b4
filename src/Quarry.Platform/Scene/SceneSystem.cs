namespace Quarry.Platform.Scene;

/// <summary>
/// A per-scene engine module (physics, tweens, particles). Made on first use through <see cref="Scene.GetSystem{T}"/>
/// and disposed with its scene. Each hook runs at its fixed point of the frame.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; private set; } = null!;

    internal void Attach(Scene scene)
    {
        Scene = scene;
        OnAttach();
    }

    protected virtual void OnAttach() { }

    /// <summary>
    /// Once a frame after input is committed and pending starts ran, before the fixed steps: the user interface sorts
    /// the frame's presses here, so every component's callbacks see them already claimed or free.
    /// </summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>After the components' FixedUpdate in every fixed step.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After every system's fixed step: where the step left things is final.</summary>
    protected internal virtual void AfterFixedStep() { }

    /// <summary>After the components' Update, before their LateUpdate.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After deferred destroys at the end of every frame.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>When the scene is torn down, after every object was destroyed.</summary>
    protected internal virtual void Dispose() { }
}
