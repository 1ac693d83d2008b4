using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.UI;

/// <summary>
/// Text that hangs in the world at its node's position and always faces the camera, centred on that point.
/// <see cref="Height"/> is the height of one line in world units, times the node's world scale.
/// </summary>
public sealed class WorldTextLabel : Component
{
    private readonly TextLayout _layout = new();
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    [Kept] public Color Color { get; set; } = Color.White;
    public float Height { get; set; } = 0.5f;

    protected internal override void OnEnable() => Scene.GetSystem<UISystem>().Add(this);
    protected internal override void OnDisable() => Scene.FindSystem<UISystem>()?.Remove(this);

    internal void Emit(UIDrawList list)
    {
        float height = Height * Node.LossyScale.Y;
        if (_text.Length == 0 || height <= 0 || Color.A <= 0) return;
        // Widths are the renderer's to measure once it knows the size on screen.
        _layout.Update(_text, 1, float.PositiveInfinity, NoMeasure.Instance);
        var lines = _layout.Lines;
        for (int i = 0; i < lines.Length; i++)
            list.AddWorldText(new UIWorldText(Node.Position, Color, height, _layout.Utf8, lines[i].Utf8Start, lines[i].Utf8Length, i, lines.Length));
    }

    private sealed class NoMeasure : ITextMeasurer
    {
        public static readonly NoMeasure Instance = new();
        public float Width(ReadOnlySpan<char> text, float fontSize) => 0;
        public float LineHeight(float fontSize) => fontSize;
    }
}
