using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Variants;

/// <summary>
/// Plays the level's "kas" tweens (designer-made animations, authored paused) when A goes down. A test key like the
/// others: it works in developer mode only, since phones have no keyboard and a stray A on a desktop should do nothing.
/// </summary>
public sealed class Animavo : Component
{
    public const string AnimationId = "kas";

    protected override void Update()
    {
        if (Host.DevMode && Input.GetKeyDown(Key.A)) Scene.GetSystem<TweenSystem>().Play(AnimationId);
    }
}
