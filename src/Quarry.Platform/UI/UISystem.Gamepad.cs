using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.Input;

namespace Quarry.Platform.UI;

// The gamepad's share of the interface: while a panel that blocks the pointer is open (a shop, a map, a menu), the
// d-pad moves a highlight through the buttons drawn over it and South presses the one highlighted; otherwise the pad
// belongs to the joystick.
public sealed partial class UISystem
{
    private static readonly (GamepadButton Button, Vector2 Direction)[] Directions =
    [
        (GamepadButton.DpadUp, Vector2.UnitY), (GamepadButton.DpadDown, -Vector2.UnitY),
        (GamepadButton.DpadLeft, -Vector2.UnitX), (GamepadButton.DpadRight, Vector2.UnitX),
    ];

    private static readonly Color FocusColor = new(1f, 0.82f, 0.25f);
    private const float FocusBorder = 6f;

    private readonly List<Button> _panelButtons = new();
    private Button? _focused;
    private bool _padUsed;

    /// <summary>True while an open panel takes the gamepad's d-pad and South button, as of the last layout.</summary>
    public bool PanelHasGamepad => _panelButtons.Count > 0;

    /// <summary>The button the gamepad would press, while a panel has the gamepad.</summary>
    public Button? FocusedButton => PanelHasGamepad ? _focused : null;

    private void StepGamepad(InputState input)
    {
        bool pressed = input.GetGamepadButtonDown(GamepadButton.South);
        bool moved = false;
        foreach (var (button, _) in Directions) moved |= input.GetGamepadButtonDown(button);
        // While the pad is in use the layout is kept fresh, so a panel that just opened takes it at once.
        if (!pressed && !moved && !input.GamepadInUse) return;
        _padUsed = true;
        Walk(null, null);
        if (!PanelHasGamepad || (!pressed && !moved)) return;

        if (_focused is null || !_panelButtons.Contains(_focused)) _focused = _panelButtons[0];
        else
            foreach (var (button, direction) in Directions)
                if (input.GetGamepadButtonDown(button)) _focused = Nearest(_focused, direction) ?? _focused;

        if (pressed && !moved) Click(_focused);
    }

    // The buttons drawn after the topmost pointer-blocking image: the open panel's own, and anything drawn over it.
    private void CollectPanelButtons()
    {
        _panelButtons.Clear();
        int blocker = -1;
        for (int i = 0; i < _pointerTargets.Count; i++) if (_pointerTargets[i].Button is null) blocker = i;
        if (blocker < 0) return;
        for (int i = blocker + 1; i < _pointerTargets.Count; i++)
            if (_pointerTargets[i].Button is { Interactable: true } button) _panelButtons.Add(button);
    }

    // The closest button whose middle lies that way, counting sideways distance twice, so a column is followed.
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = from.HitRect.Centre;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in _panelButtons)
        {
            if (candidate == from) continue;
            var offset = candidate.HitRect.Centre - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            float score = along + 2f * MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (score < bestScore) (best, bestScore) = (candidate, score);
        }
        return best;
    }

    private void EmitFocus(UIDrawList list)
    {
        if (!_padUsed || FocusedButton is not { } button || button.LaidOut != _layouts) return;
        var rect = button.HitRect.FlipY(list.ScreenSize.Y);
        var white = BuiltinSprites.Get("white");
        var uv = new UIRect(0, 0, 1, 1);
        float b = FocusBorder;
        list.AddQuad(white, FocusColor, new UIRect(rect.X - b, rect.Y - b, rect.Width + 2 * b, b), uv);
        list.AddQuad(white, FocusColor, new UIRect(rect.X - b, rect.Y + rect.Height, rect.Width + 2 * b, b), uv);
        list.AddQuad(white, FocusColor, new UIRect(rect.X - b, rect.Y, b, rect.Height), uv);
        list.AddQuad(white, FocusColor, new UIRect(rect.X + rect.Width, rect.Y, b, rect.Height), uv);
    }
}
