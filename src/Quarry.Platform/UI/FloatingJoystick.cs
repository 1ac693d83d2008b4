using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Platform.UI;

/// <summary>
/// The on-screen stick that steers. It is hidden until the pointer goes down somewhere the interface does not claim,
/// then shows where it went down; the knob follows the pointer within <see cref="Radius"/>. <see cref="Horizontal"/>
/// and <see cref="Vertical"/> run -1..1 (right and up positive) with a small dead zone, and go back to 0, hidden, on
/// release. The arrow keys and a gamepad's left stick drive it too and count as holding the screen, and so does the
/// gamepad's South button held with the stick at rest, unless a panel has the gamepad. Sizes are canvas units of the
/// canvas it sits in (or of the default reference resolution); it draws above every canvas.
/// </summary>
public sealed class FloatingJoystick : Component
{
    public float Radius { get; set; } = 150;
    public float KnobRadius { get; set; } = 65;

    /// <summary>Deflections below this share of the radius read 0; beyond it the value ramps from 0 so there is no jump.</summary>
    public float DeadZone { get; set; } = 0.1f;

    public Sprite? BaseSprite { get; set; }
    public Sprite? KnobSprite { get; set; }
    public Color BaseColor { get; set; } = new(1, 1, 1, 0.5f);
    public Color KnobColor { get; set; } = new(1, 1, 1, 0.85f);

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Steering is on: the stick's own press is held, or an arrow key is.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Shown on screen: a press of its own is held.</summary>
    public bool IsVisible => _tracking;

    /// <summary>Where the press went down and where the knob is, in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Origin { get; private set; }
    public Vector2 Knob { get; private set; }

    private bool _tracking;
    private Canvas? _canvas;

    protected internal override void OnEnable()
    {
        _canvas = GetComponentInParent<Canvas>();
        Scene.GetSystem<UISystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        Scene.FindSystem<UISystem>()?.Remove(this);
        Release();
    }

    internal float PixelsPerUnit(Vector2 screen) =>
        Canvas.ScaleFor(screen, _canvas.Exists() ? _canvas!.ReferenceResolution : Canvas.DefaultReferenceResolution);

    /// <summary>Runs after the interface claimed this frame's press, before anything steers.</summary>
    internal void Step(InputState input, bool padFree)
    {
        const int primary = InputState.PrimaryButton;
        if (input.GetPointerDown(primary) && !input.IsPointerCaptured(primary))
        {
            _tracking = true;
            Origin = input.PointerPosition;
        }
        else if (!input.GetPointerFree(primary)) _tracking = false;

        if (_tracking)
        {
            float radius = MathF.Max(Radius * PixelsPerUnit(input.ScreenSize), 1e-3f);
            var offset = (input.PointerPosition - Origin) / radius;
            if (offset.LengthSquared() > 1) offset = Vector2.Normalize(offset);
            Knob = Origin + offset * radius;
            SetValue(offset);
            IsHeld = true;
            return;
        }

        if (input.GetKey(Key.Left) || input.GetKey(Key.Right) || input.GetKey(Key.Up) || input.GetKey(Key.Down))
        {
            var keys = new Vector2(Axis(input, Key.Right, Key.Left), Axis(input, Key.Up, Key.Down));
            SetValue(keys.LengthSquared() > 1 ? Vector2.Normalize(keys) : keys);
            IsHeld = true;
            return;
        }
        var stick = padFree ? input.GamepadStick : Vector2.Zero;
        if (stick.Length() > DeadZone || (padFree && input.GetGamepadButton(GamepadButton.South)))
        {
            SetValue(stick.LengthSquared() > 1 ? Vector2.Normalize(stick) : stick);
            IsHeld = true;
            return;
        }
        Release();
    }

    private void SetValue(Vector2 offset)
    {
        float length = offset.Length();
        float dead = Math.Clamp(DeadZone, 0f, 0.99f);
        var value = length <= dead ? Vector2.Zero : offset / length * ((length - dead) / (1 - dead));
        Horizontal = value.X;
        Vertical = value.Y;
    }

    private void Release()
    {
        _tracking = false;
        IsHeld = false;
        Horizontal = Vertical = 0;
    }

    private static float Axis(InputState input, Key plus, Key minus) => (input.GetKey(plus) ? 1 : 0) - (input.GetKey(minus) ? 1 : 0);

    internal void Emit(UIDrawList list)
    {
        if (!_tracking) return;
        float scale = PixelsPerUnit(list.ScreenSize), height = list.ScreenSize.Y;
        Disc(list, BaseSprite ?? BuiltinSprites.Get("ring"), BaseColor, Origin, Radius * scale, height);
        Disc(list, KnobSprite ?? BuiltinSprites.Get("circle"), KnobColor, Knob, KnobRadius * scale, height);
    }

    private static void Disc(UIDrawList list, Sprite sprite, Color color, Vector2 centre, float radius, float screenHeight) =>
        list.AddQuad(sprite, color, new UIRect(centre.X - radius, screenHeight - centre.Y - radius, radius * 2, radius * 2), new UIRect(0, 0, 1, 1));
}
