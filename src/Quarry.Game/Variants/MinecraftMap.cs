using Quarry.Game.Core;
using Quarry.Platform.Scene;

namespace Quarry.Game.Variants;

/// <summary>Marks a block level: when the level starts it switches the crane's <see cref="MinecraftMode"/> on.</summary>
public sealed class MinecraftMap : Component
{
    protected override void Start()
    {
        var crane = GameManager.Instance!.cs!;
        var mode = crane.GetComponent<MinecraftMode>()
            ?? throw new InvalidOperationException($"the crane '{crane.Object.Path}' has no MinecraftMode for this block level");
        mode.Enabled = true;
    }
}
