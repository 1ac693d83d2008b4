using System.Numerics;

namespace Quarry.Platform.Scene;

/// <summary>
/// Placement of a scene object: a local pose relative to the parent node, and the world pose derived from it.
/// The world is left-handed with Y up; forward is +Z, right +X. Euler angles are degrees applied Z, then X, then Y.
/// The local-to-world matrix is cached and rebuilt on the first read after this node or an ancestor moved.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private bool _dirty = true;
    private bool _inverseDirty = true;
    private int _version;

    // Set by a change that has walked the whole subtree; cleared when this node's world matrix or Version, or a
    // descendant's, is read. While it is set nothing below has been looked at since that walk, so every node below is
    // still marked changed and a further change need not walk there again: a part tweened many times a frame, with a
    // deep subtree, costs one walk until something reads it.
    private bool _unread;

    internal SceneNode(SceneObject owner) => Object = owner;

    /// <summary>Told the first time this node's world placement changes after <see cref="WatcherTold"/> was cleared.</summary>
    internal INodeWatcher? Watcher;
    internal bool WatcherTold;

    public SceneObject Object { get; }
    public SceneNode? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public SceneNode GetChild(int index) => _children[index];
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Object.Scene?.RootIndex(Object) ?? 0;

    /// <summary>Counts every change of this node's world placement, including those inherited from ancestors.</summary>
    public int Version
    {
        get
        {
            MarkRead();
            return _version;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring the skew that a rotated non-uniformly scaled parent can add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            MarkRead();
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_inverseDirty || _dirty)
            {
                Matrix4x4.Invert(LocalToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns forward towards a world point; a point at this node's own position leaves the rotation as it is.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Euler.LookRotation(direction, worldUp);
    }

    /// <summary>Turns by Euler degrees, about the node's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var turn = Euler.ToQuaternion(eulerDegrees);
        if (worldSpace) Rotation = turn * Rotation;
        else LocalRotation = _localRotation * turn;
    }

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>
    /// Moves this node under another (or to the scene root with null). With keepWorld the world placement stays and the
    /// local pose is recomputed; without it the local pose stays and the world placement follows the new parent.
    /// </summary>
    public void SetParent(SceneNode? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Path}' cannot become a child of its own descendant");

        Vector3 position = Position, scale = LossyScale;
        Quaternion rotation = Rotation;
        var scene = Object.Scene;

        if (Parent is not null) Parent._children.Remove(this);
        else scene?.RemoveRoot(Object);
        Parent = parent;
        if (parent is not null) parent._children.Add(this);
        else scene?.AddRoot(Object);

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(scale, parentScale);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            _dirty = true;
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        }
        scene?.HierarchyChanged();
        Invalidate();
        Object.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Object.Scene?.HierarchyChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Door".</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var name in path.Split('/'))
        {
            SceneNode? next = null;
            foreach (var child in node._children)
                if (child.Object.Name == name) { next = child; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Object.Scene?.HierarchyChanged();
    }

    private void Invalidate()
    {
        _version++;
        if (Watcher is not null && !WatcherTold)
        {
            WatcherTold = true;
            Watcher.NodeMoved(this);
        }
        _dirty = true;
        _inverseDirty = true;
        if (_unread) return;
        _unread = true;
        foreach (var child in _children) child.Invalidate();
    }

    // An unread node has only unread nodes below it, so the first one found read ends the climb.
    private void MarkRead()
    {
        for (var node = this; node is not null && node._unread; node = node.Parent) node._unread = false;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
