namespace Quarry.Platform.Scene;

/// <summary>
/// Copies of lists that a callback may change while they are walked (an object's components, a node's children, the
/// roots), taken before the walk. The copies are reused, so activation and teardown make no garbage once warm. Walks
/// nest (a child's teardown inside its parent's), hence a stack of free copies rather than one.
/// </summary>
internal sealed class SnapshotPool<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Copy(IReadOnlyList<T> source)
    {
        var copy = _free.Count > 0 ? _free.Pop() : new List<T>();
        for (int i = 0; i < source.Count; i++) copy.Add(source[i]);
        return copy;
    }

    public List<T> Empty() => _free.Count > 0 ? _free.Pop() : new List<T>();

    public void Return(List<T> copy)
    {
        copy.Clear();
        _free.Push(copy);
    }
}
