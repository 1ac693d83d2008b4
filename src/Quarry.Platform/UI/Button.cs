using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.UI;

/// <summary>
/// A control: a press on it belongs to the interface, and a release over it clicks it, calling its content-bound
/// handlers, then <see cref="Clicked"/>. It tints the image on its own object while pressed or not interactable.
/// A button that is not interactable still keeps presses from the world but clicks nothing.
/// </summary>
public sealed class Button : Component, IContentChecked
{
    [Kept] public bool Interactable { get; set; } = true;
    public List<ClickHandler> OnClick { get; set; } = new();
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public event Action? Clicked;

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; internal set; }

    public Color Tint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>The screen rectangle (pixels, y up) of the last layout, and that layout's number.</summary>
    internal UIRect HitRect { get; set; }
    internal int LaidOut { get; set; } = -1;

    public (string Field, string Problem)? CheckContent()
    {
        for (int i = 0; i < OnClick.Count; i++)
            if (OnClick[i].Bind() is { } problem)
                return ($"{nameof(OnClick)}[{i}].{problem.Field}", problem.Problem);
        return null;
    }

    /// <summary>What a click does; also for code that clicks on the player's behalf.</summary>
    public void Click()
    {
        foreach (var handler in OnClick) handler.Invoke(this);
        try { Clicked?.Invoke(); }
        catch (Exception e) { Log.Error($"button '{Object.Path}': a click listener failed: {e.GetType().Name}: {e.Message}"); }
    }
}
