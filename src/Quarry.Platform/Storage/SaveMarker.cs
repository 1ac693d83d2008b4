using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// Makes its object take part in the saved game. Each component named in <see cref="components"/> has its [Kept]
/// members (and its enabled flag, where its class is [KeptEnabled]) saved, and put back when the scene loads again,
/// after every component woke and before any starts. The object's content id names it in the save file, so it needs
/// one, unique in the scene; a template may leave it to the scene that places the copy. An object without one is not
/// saved (a warning says so). Objects made during play are saved but not restored: put participants in the scene file.
/// </summary>
public sealed class SaveMarker : Component, IContentChecked
{
    /// <summary>Class names of this object's components that take part, such as "GameManager".</summary>
    public List<string> components = new();

    /// <summary>The component the name at that place in the list stands for, or null when this object has none.</summary>
    internal Component? Participant(int index) => FindComponent(components[index]);

    internal bool Lists(Type type) => components.Exists(name => Names(type, name));

    public (string Field, string Problem)? CheckContent()
    {
        if (components.Count == 0) return ("components", "name at least one component of this object to save");
        for (int i = 0; i < components.Count; i++)
        {
            var component = FindComponent(components[i]);
            if (component is null) return ($"components[{i}]", $"this object has no component '{components[i]}'");
            string? problem;
            try { problem = KeptComponent.Of(component.GetType()).KeepsNothing ? $"{components[i]} keeps nothing: mark its saved fields [Kept]" : null; }
            catch (InvalidOperationException e) { problem = e.Message; }
            if (problem is not null) return ($"components[{i}]", problem);
        }
        return null;
    }

    private Component? FindComponent(string name)
    {
        var all = Object.Components;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed && Names(all[i].GetType(), name)) return all[i];
        return null;
    }

    private static bool Names(Type type, string name) => type.Name == name || type.FullName == name;
}
