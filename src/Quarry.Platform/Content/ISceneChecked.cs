using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Content;

/// <summary>
/// A component that finds other objects of its scene by tag while it runs (the camera rig, the on-screen stick) and
/// checks, once the whole scene file is read, that they are there: a scene without them is refused at load instead of
/// failing on its first frame.
/// </summary>
public interface ISceneChecked
{
    /// <summary>Null when all is well; otherwise what the component looks for (in the field's place) and what is wrong.</summary>
    (string Field, string Problem)? CheckScene(SceneContent scene);
}

/// <summary>
/// The objects of a scene file just read, before they are in a scene. Objects switched off count too: a scene may
/// switch its parts on as it wakes (the interface root, say), before anything looks for them.
/// </summary>
public sealed class SceneContent(IReadOnlyList<SceneObject> roots, GameHost? host = null)
{
    /// <summary>The host loading the scene, whose services (the stored settings, say) tell what this load will show;
    /// null where the scene is read on its own.</summary>
    public GameHost? Host => host;

    /// <summary>The first object that carries the tag, in scene order; else null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
            if (FindWithTag(root, tag) is { } found) return found;
        return null;
    }

    /// <summary>The first component of the type, in scene order; else null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var root in roots)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (obj.Tag == tag) return obj;
        for (int i = 0; i < obj.Node.ChildCount; i++)
            if (FindWithTag(obj.Node.GetChild(i).Object, tag) is { } found) return found;
        return null;
    }
}
