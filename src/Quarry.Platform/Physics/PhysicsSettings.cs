using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Physics;

/// <summary>
/// A scene's physics tuning, put on any object. Without one, gravity is 9.81 down, the solver runs 6 iterations and 4
/// relaxation passes, one substep, 0.02 s steps, resting bodies may sleep and every layer meets every layer.
/// </summary>
public sealed class PhysicsSettings : Component, IContentChecked
{
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _solverIterations = 6;
    private int _relaxationIterations = 4;
    private int _substeps = 1;
    private float _fixedStep = 0.02f;
    private bool _allowSleep = true;
    private int[][] _ignoredLayerPairs = [];

    public Vector3 Gravity { get => _gravity; set { _gravity = value; Reapply(); } }
    public int SolverIterations { get => _solverIterations; set { _solverIterations = value; Reapply(); } }
    public int RelaxationIterations { get => _relaxationIterations; set { _relaxationIterations = value; Reapply(); } }
    public int Substeps { get => _substeps; set { _substeps = value; Reapply(); } }

    /// <summary>Seconds of game time per physics step (and per FixedUpdate).</summary>
    public float FixedStep { get => _fixedStep; set { _fixedStep = value; Reapply(); } }

    /// <summary>Lets bodies that have come to rest stop being simulated until something touches or moves them.</summary>
    public bool AllowSleep { get => _allowSleep; set { _allowSleep = value; Reapply(); } }

    /// <summary>Pairs of layers whose colliders pass through each other and never overlap as triggers: [[8, 9], [3, 3]].</summary>
    public int[][] IgnoredLayerPairs { get => _ignoredLayerPairs; set { _ignoredLayerPairs = value; Reapply(); } }

    protected internal override void OnEnable() => Scene.GetSystem<PhysicsWorld>().Apply(this);

    private void Reapply()
    {
        if (IsActiveAndEnabled) Scene.GetSystem<PhysicsWorld>().Apply(this);
    }

    public (string Field, string Problem)? CheckContent()
    {
        if (_solverIterations < 1) return (nameof(SolverIterations), "must be at least 1");
        if (_relaxationIterations < 0) return (nameof(RelaxationIterations), "must not be negative");
        if (_substeps < 1) return (nameof(Substeps), "must be at least 1");
        if (!(_fixedStep > 0)) return (nameof(FixedStep), "must be greater than 0");
        for (int i = 0; i < _ignoredLayerPairs.Length; i++)
        {
            var pair = _ignoredLayerPairs[i];
            if (pair.Length != 2 || !LayerMatrix.InRange(pair[0]) || !LayerMatrix.InRange(pair[1]))
                return ($"{nameof(IgnoredLayerPairs)}[{i}]", "must be two layers from 0 to 31");
        }
        return null;
    }
}
