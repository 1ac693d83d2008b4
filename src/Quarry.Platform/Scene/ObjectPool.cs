using System.Numerics;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Scene;

/// <summary>
/// Copies of templates kept for reuse, so what the game spawns again and again (dust, thrown stones, sold cubes)
/// makes no garbage once the pool holds enough. <see cref="Spawn"/> hands out a kept copy, placed and scaled as a new
/// one would be and switched on, or makes one; <see cref="Release"/> takes it back at the end of the frame (or the
/// first frame a delay of scaled time later) like a destroy: it is switched off where and in the order a destroy
/// would take it, and its tweens stop without completions. A reused copy wakes only once: its components hear
/// OnEnable each time they come back and set again there whatever their last life changed. Objects the pool did not
/// make are destroyed instead.
/// </summary>
public sealed class ObjectPool : SceneSystem
{
    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();
    private readonly Dictionary<SceneObject, Template> _made = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _waiting = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Copy, float At)> _releases = new();

    /// <summary>A copy of the template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneNode? parent = null)
    {
        if (_free.TryGetValue(template, out var free))
            // A kept copy destroyed with what it lay under is forgotten.
            while (free.Count > 0 && free.Peek().IsDestroyed) Forget(free.Pop());
        if (free is null || free.Count == 0)
        {
            var made = Scene.Instantiate(template, position, rotation, parent);
            _made[made] = template;
            return made;
        }
        var copy = free.Pop();
        _waiting.Remove(copy);
        var node = copy.Node;
        node.SetParent(parent, keepWorld: false);
        node.LocalScale = template.Prototype.Node.LocalScale;
        node.SetPositionAndRotation(position, rotation);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Takes a spawned copy back at the end of this frame, or of the first frame at least <paramref name="delay"/> seconds later.</summary>
    public void Release(SceneObject copy, float delay = 0)
    {
        if (!_made.ContainsKey(copy))
        {
            Scene.Destroy(copy, delay);
            return;
        }
        Scene.SwitchOff(copy, delay);
        _releases.Add((copy, Scene.Host.Time.Time + delay));
    }

    private void Forget(SceneObject copy)
    {
        _made.Remove(copy);
        _waiting.Remove(copy);
    }

    /// <summary>How many copies of the template wait for reuse.</summary>
    public int FreeCount(Template template) => _free.TryGetValue(template, out var free) ? free.Count : 0;

    protected internal override void EndOfFrame()
    {
        if (_releases.Count == 0) return;
        float now = Scene.Host.Time.Time;
        int kept = 0;
        for (int i = 0; i < _releases.Count; i++)
        {
            var (copy, at) = _releases[i];
            if (at > now)
            {
                _releases[kept++] = _releases[i];
                continue;
            }
            if (copy.IsDestroyed)
            {
                Forget(copy);
                continue;
            }
            // Switched back on since, or released twice: it stays where it is.
            if (copy.ActiveSelf || !_made.TryGetValue(copy, out var template) || !_waiting.Add(copy)) continue;
            Scene.GetSystem<TweenSystem>().KillOn(copy);
            if (!_free.TryGetValue(template, out var free)) _free[template] = free = new Stack<SceneObject>();
            free.Push(copy);
        }
        _releases.RemoveRange(kept, _releases.Count - kept);
    }
}
