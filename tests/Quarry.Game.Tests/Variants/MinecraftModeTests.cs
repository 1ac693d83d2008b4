/*
 * Checks what the crane's MinecraftMode component does to the scene once it is enabled. Most tests
 * go through Rig(), which loads the small scene the constructor writes, with the component still
 * disabled; the test then changes its fields, enables it and runs a frame, after which the mounted
 * pickaxes are counted as children of the wheels. The fields have to be set before that frame,
 * because the mounting reads them there. The last two tests start the game's own level instead,
 * once as it comes and once with the block level stored first.
 */
using System.Numerics;
using Quarry.Game.Variants;
using Quarry.Game.Tests.Vehicles;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Variants;

/// <summary>The crane's block-mode look: pickaxes on the wheels, blade meshes hidden, the blades themselves untouched.</summary>
public sealed class MinecraftModeTests : IDisposable
{
    /// <summary>
    /// The stored "level" value with which the crane's own mode comes up enabled, as the last test
    /// shows.
    /// </summary>
    private const int BlockLevel = 4;
    private readonly GameWorld _world = new();

    /// <summary>
    /// Wheel 1 hangs under the blade and wheel 2 directly under the rig. That nesting matters: if
    /// the mode hid the blade by deactivating its object, the pickaxes on wheel 1 would vanish with
    /// it.
    /// </summary>
    public MinecraftModeTests()
    {
        // A crane stand-in away from the origin, turned, with a blade (mesh and collider) and two wheels; the mode off.
        _world.Write("scenes/rig.json", """
            { "objects": [
              { "id": "rig", "name": "Rig", "position": [3, 0, 2], "rotation": [0, 30, 0], "components": [
                  { "type": "MinecraftMode", "enabled": false, "pickaxe": { "template": "variants/pickaxe" },
                    "blades": [ { "ref": "blade" } ], "wheel": [ { "ref": "wheel1" }, { "ref": "wheel2" } ] } ],
                "children": [
                  { "id": "blade", "name": "Blade", "components": [
                      { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/cylinder" } },
                      { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/steel.json" } ] },
                      { "type": "BoxCollider", "Size": [1, 1, 1] } ],
                    "children": [ { "id": "wheel1", "name": "Wheel 1", "position": [0.5, 1, 0], "rotation": [20, 0, 0] } ] },
                  { "id": "wheel2", "name": "Wheel 2", "position": [-0.5, 1, 0] } ] } ] }
            """);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row gives the choice, the number of wheels, the expected rolls in mounting order and
    /// the roll left over at the end. The number of rolls is pickaxes per wheel times wheels, and
    /// the leftover is -90 times that number: Two on 2 wheels gives 4 rolls, 0 to -270, and ends at
    /// -360.
    /// </summary>
    public static TheoryData<MinecraftMode.Pickaxe, int, float[], float> Counts => new()
    {
        { MinecraftMode.Pickaxe.Three, 1, [0, -90, -180], -270 },
        { MinecraftMode.Pickaxe.One, 2, [0, -90], -180 },
        { MinecraftMode.Pickaxe.Two, 2, [0, -90, -180, -270], -360 },
        { MinecraftMode.Pickaxe.Four, 1, [0, -90, -180, -270], -360 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Switched_on_the_mode_mounts_its_pickaxes_wheel_by_wheel_each_rolled_90_degrees_on_from_the_last(
        MinecraftMode.Pickaxe pickAxe, int wheels, float[] rolls, float lastTest)
    {
        var (host, mode) = Rig();
        mode.pickAxe = pickAxe;
        // Removing index 1 leaves the wheel that is nested under the blade.
        if (wheels == 1) mode.wheel.RemoveAt(1);
        mode.Enabled = true;
        host.RunFrame();

        var mounted = mode.wheel.SelectMany(Pickaxes).ToList();
        Assert.Equal(rolls.Length, mounted.Count);
        // The enum counts from zero, so One is 0 and gives a factor of 1, while Four is 3 and
        // gives 4.
        Assert.Equal((int)pickAxe + 1, mode.pickAxeFactor);
        // The field test holds the roll the next pickaxe would get. It runs on across wheels
        // instead of restarting, so after three mounts it stands at -270.
        Assert.Equal(lastTest, mode.test);
        for (int i = 0; i < rolls.Length; i++)
        {
            var pick = mounted[i].Node;
            Assert.Equal(Vector3.Zero, pick.LocalPosition);
            var wanted = Euler.ToQuaternion(new Vector3(0, 90, rolls[i]));
            // A quaternion and its negative describe the same rotation, so the sign of the dot
            // product is dropped. The 0.9999 bound lets a pickaxe be off by about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(wanted, pick.LocalRotation)) > 0.9999f, $"pickaxe {i} is turned {pick.LocalEulerAngles}, not roll {rolls[i]}");
        }
        // A wheel gets its share in order: the first wheel's come first.
        Assert.Equal(rolls.Length / wheels, Pickaxes(mode.wheel[0]).Count);
    }

    [Fact]
    public void Mounting_hides_only_the_blade_meshes_and_keeps_the_pickaxes_at_their_own_size_on_a_turned_scaled_wheel()
    {
        var (host, mode) = Rig();
        // The scale is set before the mode mounts anything. A pickaxe that simply inherited it
        // would come out 1.5 times the template's size and fail the size check below.
        host.Object("rig").Node.LocalScale = new Vector3(1.5f);
        mode.Enabled = true;
        host.RunFrame();

        var blade = host.Object("blade");
        Assert.False(blade.GetComponent<MeshRenderer>()!.Enabled);
        // The blade object has to stay active, since its collider and the wheel beneath it depend
        // on that; just the renderer is switched off.
        Assert.True(blade.ActiveInHierarchy);
        Assert.True(blade.GetComponent<BoxCollider>()!.IsActiveAndEnabled);
        var template = host.Content.GetTemplate("variants/pickaxe").Prototype.Node.LocalScale;
        var pick = Pickaxes(mode.wheel[0])[0];
        Assert.Equal(template.X, pick.Node.LossyScale.X, 3);
        // This wheel sits under the hidden blade, so a visible pickaxe shows that the hiding did
        // not spread to the blade's children.
        Assert.True(pick.GetComponentInChildren<MeshRenderer>()!.IsVisible);
    }

    [Fact]
    public void An_empty_wheel_list_hides_the_blades_and_mounts_nothing()
    {
        var (host, mode) = Rig();
        // The list is emptied but not null; the blades are hidden all the same, so that step does
        // not depend on there being a wheel.
        mode.wheel.Clear();
        mode.Enabled = true;
        host.RunFrame();

        Assert.False(host.Object("blade").GetComponent<MeshRenderer>()!.Enabled);
        Assert.Empty(host.Scene.FindObjectsByName("Pickaxe"));
    }

    [Fact]
    public void A_choice_outside_the_four_keeps_the_factor_the_designer_set()
    {
        var (host, mode) = Rig();
        // C# lets any int be cast to an enum, so 7 reaches the mode unchecked. No case matches it,
        // and the preset factor of 2 stays, where one more than the value would have given 8.
        mode.pickAxe = (MinecraftMode.Pickaxe)7;
        mode.pickAxeFactor = 2;
        mode.wheel.RemoveAt(1);
        mode.Enabled = true;
        host.RunFrame();

        Assert.Equal(2, mode.pickAxeFactor);
        Assert.Equal(2, Pickaxes(mode.wheel[0]).Count);
    }

    [Fact]
    public void Left_off_the_mode_does_nothing()
    {
        var (host, mode) = Rig();
        host.RunFrames(3);

        Assert.True(host.Object("blade").GetComponent<MeshRenderer>()!.Enabled);
        Assert.Empty(host.Scene.FindObjectsByName("Pickaxe"));
        // Zero shows that the choice was not even turned into a factor while the component was
        // off.
        Assert.Equal(0, mode.pickAxeFactor);
    }

    [Fact]
    public void An_ordinary_level_leaves_the_crane_with_its_blades_drawn_and_no_pickaxe()
    {
        var host = _world.Start();
        host.RunFrames(3);

        var mode = host.Crane().GetComponent<MinecraftMode>()!;
        Assert.False(mode.Enabled);
        Assert.Empty(host.Scene.FindObjectsByName("Pickaxe"));
        Assert.All(mode.blades, blade => Assert.True(blade.Object.GetComponent<MeshRenderer>()!.Enabled));
    }

    [Fact]
    public void The_block_level_mounts_four_pickaxes_on_every_disc_of_every_blade_set_and_hides_the_discs()
    {
        // The level has to be stored before Start, because the level is chosen from the store
        // while the game starts.
        _world.Store(s => s.SetInt("level", BlockLevel));
        var host = _world.Start();
        host.RunFrames(3);

        var mode = host.Crane().GetComponent<MinecraftMode>()!;
        Assert.True(mode.Enabled);
        Assert.Equal(mode.blades.Count, mode.wheel.Count);
        Assert.All(mode.blades, blade => Assert.False(blade.Object.GetComponent<MeshRenderer>()!.Enabled));
        Assert.All(mode.wheel, w => Assert.Equal(4, Pickaxes(w).Count));
        // The shown blade set carries visible pickaxes; the hidden sets carry theirs for the upgrades to show.
        var shown = host.Crane().blades!;
        // All() is also true for an empty list, so this check leans on the one above it, which has
        // already found four pickaxes on each wheel.
        Assert.Contains(mode.wheel, w => Under(w, shown) && Pickaxes(w).All(p => p.ActiveInHierarchy));
    }

    /// <summary>
    /// Hands back the mode still disabled and with no frame run by this method, so the caller can
    /// set its fields first.
    /// </summary>
    private (GameHost, MinecraftMode) Rig()
    {
        var host = _world.Load("rig");
        return (host, host.Get<MinecraftMode>("rig"));
    }

    /// <summary>
    /// Climbs the parent chain until it meets the ancestor or runs past the root. The walk begins
    /// at the parent, so a node does not count as being under itself.
    /// </summary>
    private static bool Under(SceneNode node, SceneNode ancestor)
    {
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Looks at direct children alone and keeps their child order, which the roll test relies on to
    /// match pickaxe i with roll i.
    /// </summary>
    private static List<SceneObject> Pickaxes(SceneNode wheel) =>
        Enumerable.Range(0, wheel.ChildCount).Select(wheel.GetChild).Select(n => n.Object).Where(o => o.Name == "Pickaxe").ToList();
}
