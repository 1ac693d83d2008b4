using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Particles;
using Quarry.Platform.Scene;

namespace Quarry.Platform.UI;

// One walk over every canvas lays the rectangles out, collects what catches the pointer and, when drawing, emits the
// draw commands in order: canvases by sort order, then parents before children, components in their object's order.
// A disabled canvas under another is a plain object of the outer one. Under a rectangle that takes no presses, nothing
// catches the pointer, though all of it draws.
public sealed partial class UISystem
{
    private readonly List<(Button? Button, UIRect Rect)> _pointerTargets = new();
    private int _layouts;

    private void Walk(UIDrawList? draw, ITextMeasurer? measurer)
    {
        _layouts++;
        _pointerTargets.Clear();
        var screen = Scene.Host.Input.ScreenSize;
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float scale = Canvas.ScaleFor(screen, canvas.ReferenceResolution);
            canvas.Scale = scale;
            canvas.Size = screen / scale;
            var root = new UIFrame(new UIRect(Vector2.Zero, canvas.Size), Vector2.Zero, new Vector2(scale));
            Visit(canvas.Object, root, draw, measurer, isCanvas: true, pointer: true);
        }
        CollectPanelButtons();
    }

    private void Visit(SceneObject obj, in UIFrame parent, UIDrawList? draw, ITextMeasurer? measurer, bool isCanvas, bool pointer)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.ComponentList;
        var frame = parent;
        Button? button = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: true } when !isCanvas: return; // a canvas of its own, walked from the top
                case RectNode rect when !isCanvas:
                    frame = rect.Layout(parent);
                    pointer &= rect.ReceivesPointer;
                    break;
                case Button b when b.IsActiveAndEnabled: button = b; break;
            }
        }

        var screenRect = frame.ScreenRect;
        if (button is not null && pointer)
        {
            button.HitRect = screenRect;
            button.LaidOut = _layouts;
            _pointerTargets.Add((button, screenRect));
        }
        var drawRect = draw is null ? default : screenRect.FlipY(draw.ScreenSize.Y);
        var pixelsPerUnit = Vector2.Abs(frame.Scale);
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            switch (component)
            {
                case Slider slider:
                    slider.PlaceFill();
                    break;
                case Image image:
                    if (image.BlocksPointer && pointer) _pointerTargets.Add((null, screenRect));
                    if (draw is not null) image.Emit(draw, drawRect, pixelsPerUnit, button?.Tint ?? Color.White);
                    break;
                case TextLabel label when draw is not null:
                    label.Emit(draw, drawRect, pixelsPerUnit.Y, measurer!);
                    break;
                case ParticleEmitter { ScreenSpace: true } emitter when draw is not null:
                    emitter.EmitScreen(draw, frame.ToScreen(frame.Local.Centre), pixelsPerUnit.Y);
                    break;
            }
        }
        for (int i = 0; i < obj.Node.ChildCount; i++) Visit(obj.Node.GetChild(i).Object, frame, draw, measurer, isCanvas: false, pointer);
    }

    // Few canvases, nearly always in order already: an insertion sort, stable, without allocating.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }
}
