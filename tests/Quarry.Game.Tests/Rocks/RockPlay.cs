using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Platform.Graphics.Particles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Rocks;

/// <summary>Ways into the shipped rocks from a running game: placing them, and seeing what they threw out.</summary>
internal static class RockPlay
{
    /// <summary>Frames after the start by which the HUD has worked out the progress step.</summary>
    public const int PastStepDelay = 30;

    public static SceneObject Place(this GameHost host, string template, Vector3 position, SceneNode? parent = null)
    {
        var copy = host.Scene.Instantiate(host.Content.GetTemplate(template), position, Quaternion.Identity, parent);
        copy.Name = "Test " + copy.Name;
        return copy;
    }

    public static FractureSpecial PlaceRock(this GameHost host, Vector3 position, float hp, string kind = "rocks/granite")
    {
        var rock = host.Place(kind, position).GetComponent<FractureSpecial>()!;
        rock.hp = hp;
        host.RunFrame();
        return rock;
    }

    public static List<SceneObject> Stones(this GameHost host) => Spawned(host, o => o.GetComponent<StackStoneSpecial>() is not null);

    public static List<SceneObject> Dust(this GameHost host) => Spawned(host, o => o.GetComponent<ParticleEmitter>() is not null);

    // What a player sees: spawned things that went back to the pool are switched off.
    private static List<SceneObject> Spawned(GameHost host, Func<SceneObject, bool> kind)
    {
        var holder = GameManager.Instance!.pieceHolder!;
        var found = new List<SceneObject>();
        for (int i = 0; i < holder.ChildCount; i++)
            if (holder.GetChild(i).Object is var o && o.Exists() && o.ActiveSelf && kind(o)) found.Add(o);
        return found;
    }
}

/// <summary>A stand-in for the crane's blade: a kinematic box tagged "Saw" that tests move about by hand.</summary>
internal static class Saws
{
    public static SceneObject Saw(this GameHost host, Vector3 position, string tag = "Saw")
    {
        var saw = host.Scene.CreateObject("Test Saw");
        saw.Tag = tag;
        saw.AddComponent<RigidBody>().IsKinematic = true;
        saw.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        saw.Node.Position = position;
        return saw;
    }
}
