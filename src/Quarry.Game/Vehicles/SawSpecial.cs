using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>A blade collider of the crane: every collision it begins with a rock is one strike of the crane's damage.</summary>
public sealed class SawSpecial : Component, IContentChecked
{

    public CraneSpecial? cs;

    protected override void OnCollisionEnter(Collision collision)
    {
        var struck = collision.Object;
        if (!struck.CompareTag(FractureSpecial.RockTag)) return;
        // A rock without its breakable part takes the strike and nothing happens to it.
        var rock = struck.GetComponent<FractureSpecial>();
        if (rock.Exists()) rock!.TakeDamage(GameManager.Instance!.craneDamage);
        cs!.ShakeBlades();
    }

    public (string Field, string Problem)? CheckContent() =>
        cs is null ? (nameof(cs), "the blade needs the crane it belongs to") : null;
}
