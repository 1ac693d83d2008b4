using Quarry.Platform.Scene;

namespace Quarry.Game.Core;

/// <summary>Claims the sound role; the game plays no sound yet.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;

    protected override void Awake() => InstanceMethod();

    public void InstanceMethod() => Singleton.Claim(ref Instance, this);
}
