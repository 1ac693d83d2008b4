using Quarry.Platform.Content;
using Quarry.Platform.Fracture;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>
/// A volume under a breakable object: when a crane blade enters it, the object above is hidden and shattered. The
/// volume goes with it, so the object breaks once, even when two blades arrive in the same step.
/// </summary>
public sealed class TriggerScript : Component, IContentChecked
{
    private const string SawTag = "Saw";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SawTag) || !Object.ActiveInHierarchy) return;
        Log.Error("qweqe12");
        var fracture = Breakable!;
        fracture.Object.SetActive(false);
        fracture.Fracture();
    }

    private Fracturable? Breakable => Node.Parent?.Object.GetComponent<Fracturable>();

    public (string Field, string Problem)? CheckContent() =>
        Breakable is null ? ("parent", "the volume must sit under the breakable object (one with a Fracturable) it breaks") : null;
}
