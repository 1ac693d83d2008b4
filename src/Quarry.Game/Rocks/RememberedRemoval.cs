using Quarry.Platform.Storage;

namespace Quarry.Game.Rocks;

/// <summary>
/// Destruction the game remembers across runs: "true" in the settings store under the object's bare name, never
/// cleared. Objects that share a name share the marker.
/// </summary>
public static class RememberedRemoval
{
    private const string Marked = "true";

    public static bool IsMarked(SettingsStore settings, string name) => settings.GetString(name, "") == Marked;

    public static void Mark(SettingsStore settings, string name) => settings.SetString(name, Marked);
}
