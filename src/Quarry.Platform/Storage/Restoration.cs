using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// One restore of a scene's records: which components were written into, and the scene values they held before, so
/// that a save whose values do not fit together (an index past the end of the list it indexes, a required reference
/// cleared) can be taken back whole before any component starts.
/// </summary>
internal sealed class Restoration(string sceneName)
{
    private readonly List<(Component Component, int Record, string ObjectId)> _restored = new();
    private readonly List<Action> _undo = new();

    public void Restoring(Component component, int record, string objectId) => _restored.Add((component, record, objectId));

    public void Remember(Component component, KeptMember member)
    {
        var before = member.Get(component);
        _undo.Add(() => member.Set(component, before));
    }

    public void RememberEnabled(Component component)
    {
        bool before = component.Enabled;
        _undo.Add(() => component.Enabled = before);
    }

    /// <summary>The first restored component that cannot run as it now stands, as the save file's field at fault.</summary>
    public DataFileException? Check()
    {
        foreach (var (component, record, objectId) in _restored)
            if (ContentCheck.Problem(component) is { } problem)
                return new DataFileException($"scenes.{sceneName}[{record}].fields.{problem.Field}",
                    $"{component.GetType().Name}: {problem.Problem}", objectId);
        return null;
    }

    /// <summary>Puts the scene values back, last change first.</summary>
    public void Undo()
    {
        for (int i = _undo.Count - 1; i >= 0; i--) _undo[i]();
    }
}
