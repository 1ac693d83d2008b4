using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>Rocks dropped onto the crane's blades as it stands parked, its aim held still.</summary>
public sealed class SawTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("FracturePiece", true, 7.5f)]
    [InlineData("FracturePiece", false, null)]
    [InlineData("Untagged", true, 10f)]
    public void A_blade_strike_takes_the_crane_s_damage_off_a_rock_once_and_passes_over_anything_else(string tag, bool breakable, float? hpAfter)
    {
        var host = _world.Start();
        var crane = host.Crane();
        crane.minDistance = 0;
        GameManager.Instance!.craneDamage = 2.5f;
        var errors = new List<string>();
        host.Log.Written += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        host.RunSeconds(0.5f);

        var above = crane.rotatorCollliderObj!.Position + new Vector3(0, 2.5f, 0);
        // A breakable one is a shipped rock made to fall; the others are bare stand-ins.
        var rock = breakable ? host.Scene.Instantiate(host.Content.GetTemplate("rocks/granite"), above, Quaternion.Identity) : host.Scene.CreateObject("Falling Rock");
        rock.Tag = tag;
        if (breakable) host.Scene.DestroyImmediate(rock.GetComponent<BoxCollider>()!);
        rock.AddComponent<SphereCollider>().Radius = 0.4f;
        rock.AddComponent<RigidBody>().Mass = 50;
        var fracture = rock.GetComponent<FractureSpecial>();
        if (fracture is not null) fracture.hp = 10;

        // A struck rock shakes back to where it rested, up here, and falls again: only the first strike counts.
        float lowest = above.Y;
        float? afterFirstStrike = fracture?.hp;
        for (int frame = 0; frame < 180; frame++)
        {
            host.RunFrame();
            lowest = MathF.Min(lowest, rock.Node.Position.Y);
            if (fracture is not null && afterFirstStrike == 10f) afterFirstStrike = fracture.hp;
        }

        Assert.True(lowest < crane.rotatorCollliderObj.Position.Y + 2f, "the rock never came down on the blades");
        Assert.Equal(hpAfter, afterFirstStrike);
        Assert.Empty(errors);
    }
}
