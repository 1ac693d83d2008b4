using System.Numerics;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Fracture;

/// <summary>
/// Holds the pieces of one break, the children of its object. After <see cref="ClearAfter"/> seconds (never when 0),
/// or at <see cref="Clear"/>, the pieces stop being bodies, shrink away over <see cref="ClearTime"/> and the whole
/// object is destroyed with them.
/// </summary>
public sealed class FractureResult : Component
{
    private readonly List<SceneObject> _pieces = new();
    private float _age;
    private bool _clearing;

    /// <summary>The object that was broken; it stays inactive.</summary>
    public SceneObject? Source { get; internal set; }

    public float ClearAfter { get; set; }

    public float ClearTime { get; set; } = 1f;

    public IReadOnlyList<SceneObject> Pieces => _pieces;

    public bool IsClearing => _clearing;

    internal void Add(SceneObject piece) => _pieces.Add(piece);

    protected internal override void Update()
    {
        if (_clearing || ClearAfter <= 0) return;
        _age += Time.DeltaTime;
        if (_age >= ClearAfter) Clear();
    }

    public void Clear()
    {
        if (_clearing) return;
        _clearing = true;
        foreach (var piece in _pieces)
        {
            if (!piece.Exists()) continue;
            // Without a body or collider a shrinking piece neither rebuilds its shape every frame nor shoves others.
            if (piece.GetComponent<Collider>() is { } collider) Destroy(collider);
            if (piece.GetComponent<RigidBody>() is { } body) Destroy(body);
            if (ClearTime > 0) piece.Node.ScaleTo(Vector3.Zero, ClearTime).SetEase(Ease.QuadIn);
        }
        Destroy(Object, ClearTime);
    }
}
