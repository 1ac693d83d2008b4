using System.Numerics;

namespace Quarry.Platform.Scene;

/// <summary>
/// Where to draw things that move in fixed steps (50 a second) while frames come faster: rigid bodies, and nodes
/// marked <see cref="Interpolated"/> (a camera rig that follows in steps). Each tracked node's position is noted after
/// every fixed step; drawing puts it between the last two, by how far the clock has run into the next step, so it
/// advances every frame instead of every second or third. Only drawing reads this: the simulation never sees it.
/// A node moved by code since the last step (a teleport, a vehicle left) is drawn where it is.
/// </summary>
public sealed class StepInterpolation : SceneSystem
{
    private sealed class Track
    {
        public Vector3 Previous, Current;
        public int Users;
    }

    private readonly Dictionary<SceneNode, Track> _tracks = new();

    internal void Add(SceneNode node)
    {
        if (!_tracks.TryGetValue(node, out var track))
        {
            var at = node.Position;
            _tracks[node] = track = new Track { Previous = at, Current = at };
        }
        track.Users++;
    }

    internal void Remove(SceneNode node)
    {
        if (_tracks.TryGetValue(node, out var track) && --track.Users <= 0) _tracks.Remove(node);
    }

    protected internal override void AfterFixedStep()
    {
        foreach (var (node, track) in _tracks)
        {
            track.Previous = track.Current;
            track.Current = node.Position;
        }
    }

    /// <summary>
    /// How far from its node's current world position <paramref name="node"/> is drawn this frame: the offset of the
    /// nearest tracked node at or above it, zero when there is none.
    /// </summary>
    public Vector3 DrawOffset(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (!_tracks.TryGetValue(n, out var track)) continue;
            var now = n.Position;
            if (now != track.Current) return Vector3.Zero;
            float t = Scene.Host.Time.StepFraction;
            return Vector3.Lerp(track.Previous, track.Current, t) - now;
        }
        return Vector3.Zero;
    }
}
