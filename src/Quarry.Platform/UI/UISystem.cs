using Quarry.Platform.Scene;

namespace Quarry.Platform.UI;

/// <summary>
/// The scene's screen interface: its canvases, joysticks and world-space labels. Early in every frame it lays the
/// canvases out and sorts the pointer's press: a press on a control (a button, or an image that blocks the pointer)
/// is captured in the input state, so the world's <c>GetPointerFree</c> and the joysticks leave it alone; a release
/// over the pressed button clicks it. After the frame, the renderer asks for <see cref="BuildDrawList"/>.
/// </summary>
public sealed partial class UISystem : SceneSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<FloatingJoystick> _joysticks = new();
    private readonly List<WorldTextLabel> _worldTexts = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;
    public IReadOnlyList<FloatingJoystick> Joysticks => _joysticks;

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void Add(FloatingJoystick joystick)
    {
        if (!_joysticks.Contains(joystick)) _joysticks.Add(joystick);
    }

    internal void Remove(FloatingJoystick joystick) => _joysticks.Remove(joystick);

    internal void Add(WorldTextLabel label)
    {
        if (!_worldTexts.Contains(label)) _worldTexts.Add(label);
    }

    internal void Remove(WorldTextLabel label) => _worldTexts.Remove(label);

    protected internal override void Dispose()
    {
        _canvases.Clear();
        _joysticks.Clear();
        _worldTexts.Clear();
        _pressed = null;
    }
}
