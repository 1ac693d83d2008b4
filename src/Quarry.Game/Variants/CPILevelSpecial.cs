using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Variants;

/// <summary>
/// A variant level's cargo: when the level starts, every stack slot of the truck, hidden ones too, takes this level's
/// material, so the stones that later show in the bed wear it. The slots share the one material, as they did before.
/// </summary>
public sealed class CPILevelSpecial : Component, IContentChecked
{
    public Material? cpiLevelTruckMat;

    protected override void Start()
    {
        foreach (var slot in GameManager.Instance!.ts!.stackList)
            if (slot.Object.GetComponent<MeshRenderer>() is { } mesh) mesh.SharedMaterial = cpiLevelTruckMat;
    }

    public (string Field, string Problem)? CheckContent() =>
        cpiLevelTruckMat is null ? (nameof(cpiLevelTruckMat), "a variant level needs the material its truck's cargo wears") : null;
}
