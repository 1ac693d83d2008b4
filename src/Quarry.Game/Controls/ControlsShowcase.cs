using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>One control of the showcase and the body a press must land on to use it.</summary>
public sealed class ShowcaseControl
{
    public SceneObject? body;
    public Component? control;
}

/// <summary>
/// Lets the touch controls share one screen: a press goes to the control whose body it lands on, and the others sit
/// out until the release, so one finger moves one body. It must update before the controls (the scene's first
/// object), so that the press frame already belongs to the chosen one; all of them are back after the release.
/// </summary>
public sealed class ControlsShowcase : Component, IContentChecked
{
    public List<ShowcaseControl> controls = new();

    protected override void Update()
    {
        if (!Input.GetPointerDown(InputState.PrimaryButton)) return;
        var pressed = PressedBody();
        foreach (var entry in controls) entry.control!.Enabled = pressed is not null && IsWithin(pressed, entry.body!);
    }

    protected override void LateUpdate()
    {
        if (!Input.GetPointerUp(InputState.PrimaryButton) || Input.GetPointer(InputState.PrimaryButton)) return;
        foreach (var entry in controls) entry.control!.Enabled = true;
    }

    private SceneObject? PressedBody()
    {
        var camera = Camera.Main(Scene);
        if (camera is null) return null;
        var (origin, direction) = camera.ScreenPointToRay(Input.PointerPosition);
        return Scene.GetSystem<PhysicsWorld>().Raycast(origin, direction, out var hit, hitTriggers: false) ? hit.Object : null;
    }

    private static bool IsWithin(SceneObject obj, SceneObject body)
    {
        for (var node = obj.Node; node is not null; node = node.Parent)
            if (node.Object == body) return true;
        return false;
    }

    public (string Field, string Problem)? CheckContent()
    {
        for (int i = 0; i < controls.Count; i++)
            if (controls[i].body is null || controls[i].control is null)
                return ($"{nameof(controls)}[{i}]", "each entry needs the body to press and the control it wakes");
        return null;
    }
}
