using Quarry.Platform.Content;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>A key that shows and hides a piece of the interface (its own switch, whatever its parents say).</summary>
public sealed class ShowHideUi : Component, IContentChecked
{
    public Key keyCode = Key.H;
    public SceneObject? container;

    protected override void Update()
    {
        if (Input.GetKeyDown(keyCode)) container!.SetActive(!container.ActiveSelf);
    }

    public (string Field, string Problem)? CheckContent() =>
        container is null ? (nameof(container), "the key needs the interface it shows and hides") : null;
}
