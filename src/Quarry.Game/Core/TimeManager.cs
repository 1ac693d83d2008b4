using Quarry.Platform.Scene;

namespace Quarry.Game.Core;

/// <summary>Its node is the delay host: a move along world X to 0 over d seconds, whose completion runs the delayed action.</summary>
public sealed class TimeManager : Component
{
    public static TimeManager? Instance;

    protected override void Awake() => InstanceMethod();

    public void InstanceMethod() => Singleton.Claim(ref Instance, this);
}
