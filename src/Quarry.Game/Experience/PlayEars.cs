using Quarry.Game.Core;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.Experience;

/// <summary>
/// What a component that answers play listens to: the game's moments and, if it cares, every button clicked in its
/// scene. Opened when the component is enabled and closed when it is disabled, so a reloaded scene's listeners go with it.
/// </summary>
internal sealed class PlayEars(Action<GameMoment, int> heard, Action<Button>? clicked = null)
{
    private UISystem? _interface;

    public void Open(Component owner)
    {
        GameEvents.Of(owner.Host).Happened += heard;
        if (clicked is null) return;
        _interface = owner.Scene.GetSystem<UISystem>();
        _interface.ButtonClicked += clicked;
    }

    public void Close(Component owner)
    {
        GameEvents.Of(owner.Host).Happened -= heard;
        if (_interface is not null) _interface.ButtonClicked -= clicked;
        _interface = null;
    }
}
