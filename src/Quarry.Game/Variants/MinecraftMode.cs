using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Variants;

/// <summary>
/// The crane's block-mode look: switched off in ordinary levels, switched on by a block level's <see cref="MinecraftMap"/>.
/// At its first frame after that it hides the blade meshes (their nodes and colliders stay, so the blades grind as
/// ever) and mounts <see cref="pickAxeFactor"/> pickaxes on every wheel node, each rolled 90 degrees on from the last:
/// <see cref="test"/> carries the roll from wheel to wheel and is never reset.
/// </summary>
public sealed class MinecraftMode : Component, IContentChecked
{
    public enum Pickaxe { One = 0, Two = 1, Three = 2, Four = 3 }

    // How the pickaxe model sits on a wheel: quarter turns, part of the model, not a feel.
    private const float RollStep = 90f;
    private const float MountYaw = 90f;

    public Pickaxe pickAxe;
    public Template? pickaxe;
    public List<SceneNode> blades = new();
    public List<SceneNode> wheel = new();
    public float test;
    public int pickAxeFactor;

    protected override void Start()
    {
        // A number outside the four names leaves the factor as the designer set it.
        if (Enum.IsDefined(pickAxe)) pickAxeFactor = (int)pickAxe + 1;
        foreach (var blade in blades)
            if (blade.Object.GetComponent<MeshRenderer>() is { } mesh) mesh.Enabled = false;
        foreach (var mount in wheel)
            for (int i = 0; i < pickAxeFactor; i++) Mount(mount);
    }

    private void Mount(SceneNode mount)
    {
        var pick = Instantiate(pickaxe!, Node.Position, Quaternion.Identity);
        pick.Node.SetParent(mount, keepWorld: true);
        pick.Node.LocalPosition = Vector3.Zero;
        pick.Node.LocalEulerAngles = new Vector3(0f, MountYaw, test);
        test -= RollStep;
    }

    public (string Field, string Problem)? CheckContent() =>
        wheel.Count > 0 && pickaxe is null ? (nameof(pickaxe), "block mode needs the pickaxe it mounts on the wheels")
        : blades.Contains(null!) ? (nameof(blades), "every blade entry must be a node")
        : wheel.Contains(null!) ? (nameof(wheel), "every wheel entry must be a node")
        : null;
}
