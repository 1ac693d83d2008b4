using System.Numerics;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.UI;

/// <summary>
/// Scrolls the world map's list a row at a time when its entries do not all fit: a drag up or down of
/// <see cref="dragPerRow"/> of the screen's height (a tenth as shipped) moves one row, and so does a notch of the mouse
/// wheel. Rows out of view fold away (scale 0), so they neither draw nor take presses. The <see cref="thumb"/> of the
/// <see cref="bar"/> beside the list shows which part of it is in view, and that there is more. Each time the map opens
/// it shows the player's entry second from the top, with the next level's below it.
/// </summary>
public sealed class MapScroll : Component
{
    public MapScreen? screen;
    public SceneNode? content;
    public RectNode? bar;
    public RectNode? thumb;
    public float rowHeight = 240;
    public int visibleRows = 5;
    [Range(0.001, 10)] public float dragPerRow = 0.1f;

    private int _first;
    private float? _anchorY;
    private float _wheel;

    protected override void OnEnable()
    {
        int here = screen!.maps.FindIndex(m => m.GetComponent<MapSpecial>() is { isHere: true });
        _wheel = 0;
        Show(here - 1);
    }

    protected override void Update()
    {
        var input = Host.Input;
        TurnWheel(input.ScrollWheel);
        if (!input.GetPointer(InputState.PrimaryButton))
        {
            _anchorY = null;
            return;
        }
        _anchorY ??= input.PointerPosition.Y;
        float rows = (input.PointerPosition.Y - _anchorY.Value) / (input.ScreenSize.Y * dragPerRow);
        if (MathF.Abs(rows) < 1) return;
        // Screen y grows upward: a finger moving up brings later rows into view.
        Show(_first + (int)rows);
        _anchorY = input.PointerPosition.Y;
    }

    // As in any list on a desktop, the wheel turned toward the player brings later rows into view. A fine-grained
    // wheel or a touchpad turns by fractions of a notch; they add up to whole rows.
    private void TurnWheel(float notches)
    {
        if (notches == 0) return;
        _wheel += notches;
        int rows = (int)_wheel;
        if (rows == 0) return;
        _wheel -= rows;
        Show(_first - rows);
    }

    private void Show(int first)
    {
        var maps = screen!.maps;
        _first = Math.Clamp(first, 0, Math.Max(0, maps.Count - visibleRows));
        content!.LocalPosition = new Vector3(0, _first * rowHeight, 0);
        for (int i = 0; i < maps.Count; i++)
            maps[i].Node.LocalScale = i >= _first && i < _first + visibleRows ? Vector3.One : Vector3.Zero;
        ShowBar(maps.Count);
    }

    private void ShowBar(int rows)
    {
        if (bar is null || thumb is null) return;
        bar.Object.SetActive(rows > visibleRows);
        if (rows <= visibleRows) return;
        float length = bar.Size.Y;
        thumb.Size = new Vector2(thumb.Size.X, length * visibleRows / rows);
        thumb.Node.LocalPosition = new Vector3(0, -length * _first / rows, 0);
    }
}
