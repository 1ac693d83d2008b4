using Quarry.Platform.Scene;

namespace Quarry.Platform.Hosting;

/// <summary>
/// A facility that lives for the whole run, across scene reloads (the settings store, the save facility, devices).
/// Hooks run at fixed points of the host's life.
/// </summary>
public abstract class HostService
{
    public GameHost Host { get; internal set; } = null!;

    /// <summary>After a scene's components woke and before any of them starts.</summary>
    protected internal virtual void SceneAwoke(Scene.Scene scene) { }

    /// <summary>Before a scene is torn down, for a reload or at quit, while its objects are still alive.</summary>
    protected internal virtual void SceneUnloading(Scene.Scene scene) { }

    /// <summary>At the very end of every frame.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>When the program quits, after the components heard OnApplicationQuit and the scene was torn down.</summary>
    protected internal virtual void Quit() { }
}
