using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>
/// Picks up what the pointer presses on (on <see cref="dragObjectsLayer"/>), carries it over the ground under the
/// pointer at <see cref="selectedObjectHeight"/>, and sets it down at its own height where the pointer lets go. The
/// carry starts in the press frame itself, so a picked-up object jumps under the pointer at once.
/// </summary>
public sealed class CODE_DragAndDrop : Component, IContentChecked
{
    public float selectedObjectHeight;
    public float defaultHeight;
    public SceneObject? selectedObject;
    public int dragObjectsLayer;
    public int groundsLayer;
    public bool holding;
    public Vector3 pos1;

    protected override void Update()
    {
        const int primary = InputState.PrimaryButton;
        if (Input.GetPointerDown(primary)) PickUp();
        if (Input.GetPointer(primary) && holding) Carry();
        if (Input.GetPointerUp(primary) && holding) SetDown();
    }

    private void PickUp()
    {
        if (!PointerRay(dragObjectsLayer, out var hit)) return;
        selectedObject = hit.Body?.Object ?? hit.Object;
        defaultHeight = selectedObject.Node.Position.Y;
        holding = true;
    }

    private void Carry()
    {
        // Something else may destroy the carried object; the drag ends with it.
        if (!selectedObject.Exists())
        {
            selectedObject = null;
            holding = false;
            return;
        }
        if (!PointerRay(groundsLayer, out var hit)) return;
        pos1 = new Vector3(hit.Point.X, selectedObjectHeight, hit.Point.Z);
        selectedObject!.Node.Position = pos1;
    }

    private void SetDown()
    {
        if (selectedObject.Exists())
        {
            var node = selectedObject!.Node;
            node.Position = node.Position with { Y = defaultHeight };
        }
        selectedObject = null;
        holding = false;
    }

    private bool PointerRay(int layerMask, out RaycastHit hit)
    {
        var (origin, direction) = Camera.Main(Scene)!.ScreenPointToRay(Input.PointerPosition);
        return Scene.GetSystem<PhysicsWorld>().Raycast(origin, direction, out hit, layerMask: layerMask);
    }

    public (string Field, string Problem)? CheckContent() =>
        dragObjectsLayer == 0 ? (nameof(dragObjectsLayer), "no layer to pick objects up from")
        : groundsLayer == 0 ? (nameof(groundsLayer), "no ground layer to carry objects over")
        : null;
}
