namespace Quarry.Platform.Scene;

/// <summary>
/// The components that take one per-frame callback. Removal leaves a hole that is closed at the end of the frame, so a
/// pass may add and remove while it runs: it walks the array it started with, up to the count it started with.
/// </summary>
internal sealed class CallbackList
{
    private Component?[] _items = new Component?[16];
    private int _holes;

    public int Count { get; private set; }
    public Component?[] Items => _items;

    public void Add(Component component)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = component;
    }

    public void Remove(Component component)
    {
        for (int i = Count - 1; i >= 0; i--)
        {
            if (_items[i] != component) continue;
            _items[i] = null;
            _holes++;
            return;
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < Count; read++)
            if (_items[read] is { } item) _items[write++] = item;
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
