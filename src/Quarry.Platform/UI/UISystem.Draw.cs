namespace Quarry.Platform.UI;

public sealed partial class UISystem
{
    /// <summary>
    /// Lays the interface out afresh and fills <paramref name="list"/> with what to paint, for the input state's screen
    /// size: the canvases in order, then the joysticks above them, and the world-space labels on the side. Commands
    /// that do not overlap may be regrouped by texture (see <see cref="UIDrawList.RunCount"/>); the picture is the
    /// same. Allocates nothing once the list has grown and the labels' texts stay the same.
    /// </summary>
    public void BuildDrawList(UIDrawList list, ITextMeasurer measurer)
    {
        list.Clear();
        list.ScreenSize = Scene.Host.Input.ScreenSize;
        Walk(list, measurer);
        EmitFocus(list);
        for (int i = 0; i < _joysticks.Count; i++) _joysticks[i].Emit(list);
        list.Batch();
        for (int i = 0; i < _worldTexts.Count; i++) _worldTexts[i].Emit(list);
    }
}
