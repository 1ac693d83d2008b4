using Quarry.Platform.Graphics.Sprites;

namespace Quarry.Platform.UI;

// Renderers draw a run of commands with one texture and one kind of primitive as one batch, and every change of
// texture costs a draw call, which software GL makes dear. A command may move back past earlier ones it does not
// overlap, to join the last run of its own texture, without changing the picture: what overlaps keeps its order.
public sealed partial class UIDrawList
{
    private static readonly object TextKey = new();
    private int[] _next = new int[64];
    private int[] _runHead = new int[16], _runTail = new int[16];
    private object?[] _runTexture = new object?[16];
    private UIDrawKind[] _runKind = new UIDrawKind[16];
    private UIDrawCommand[] _sorted = new UIDrawCommand[64];

    /// <summary>Regroups the commands into as few runs as keep the picture the same.</summary>
    internal void Batch()
    {
        int count = _commandCount;
        if (count < 3) return;
        Grow(ref _next, count);
        Grow(ref _sorted, count);
        int runs = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var command = ref _commands[i];
            object key = Texture(command);
            var kind = command.Kind == UIDrawKind.Triangles ? UIDrawKind.Triangles : UIDrawKind.Quad;
            int target = -1;
            for (int r = runs - 1; r >= 0; r--)
            {
                if (_runTexture[r] == key && _runKind[r] == kind) { target = r; break; }
                if (Overlaps(r, command.Rect)) break;
            }
            if (target < 0)
            {
                target = runs++;
                if (runs > _runHead.Length)
                {
                    Array.Resize(ref _runHead, runs * 2);
                    Array.Resize(ref _runTail, runs * 2);
                    Array.Resize(ref _runTexture, runs * 2);
                    Array.Resize(ref _runKind, runs * 2);
                }
                _runHead[target] = i;
                _runTexture[target] = key;
                _runKind[target] = kind;
            }
            else _next[_runTail[target]] = i;
            _runTail[target] = i;
            _next[i] = -1;
        }
        int written = 0;
        for (int r = 0; r < runs; r++)
            for (int i = _runHead[r]; i >= 0; i = _next[i]) _sorted[written++] = _commands[i];
        (_commands, _sorted) = (_sorted, _commands);
        Array.Clear(_runTexture, 0, runs);
        RunCount = runs;
    }

    /// <summary>Texture runs after the last <see cref="Batch"/>: the draw calls a batching renderer makes.</summary>
    public int RunCount { get; private set; }

    private static object Texture(in UIDrawCommand command) =>
        command.Kind == UIDrawKind.Text ? TextKey : (object?)command.Sprite ?? BuiltinSprites.Get("white");

    private bool Overlaps(int run, UIRect rect)
    {
        for (int i = _runHead[run]; i >= 0; i = _next[i])
            if (Intersect(_commands[i].Rect, rect)) return true;
        return false;
    }

    // Text is measured, not its ink: a pixel of margin covers glyphs that reach past their advance.
    private static bool Intersect(UIRect a, UIRect b) =>
        a.X - 1 < b.X + b.Width && b.X - 1 < a.X + a.Width && a.Y - 1 < b.Y + b.Height && b.Y - 1 < a.Y + a.Height;

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }
}
