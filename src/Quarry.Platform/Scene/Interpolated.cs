namespace Quarry.Platform.Scene;

/// <summary>Draws its node between the positions the last two fixed steps left it at, as rigid bodies are drawn: for
/// a node that code moves in fixed steps, such as a camera rig gliding after what it follows.</summary>
public sealed class Interpolated : Component
{
    protected internal override void OnEnable() => Scene.GetSystem<StepInterpolation>().Add(Node);

    protected internal override void OnDisable() => Scene.FindSystem<StepInterpolation>()?.Remove(Node);
}
