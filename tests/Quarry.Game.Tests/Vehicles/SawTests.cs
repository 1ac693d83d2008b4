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

        var rock = host.Scene.CreateObject("Falling Rock");
        rock.Tag = tag;
        rock.Node.Position = crane.rotatorCollliderObj!.Position + new Vector3(0, 2.5f, 0);
        rock.AddComponent<SphereCollider>().Radius = 0.4f;
        rock.AddComponent<RigidBody>().Mass = 50;
        var fracture = breakable ? rock.AddComponent<FractureSpecial>() : null;
        if (fracture is not null) fracture.hp = 10;
        host.RunSeconds(1.5f);

        Assert.True(rock.Node.Position.Y < crane.rotatorCollliderObj.Position.Y + 2f, "the rock never came down on the blades");
        Assert.Equal(hpAfter, fracture?.hp);
        Assert.Empty(errors);
    }
}
