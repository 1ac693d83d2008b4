using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Rocks;

/// <summary>
/// The memory of an opened wall's rocks, on its pieced wall: which of them broke, in the settings store under the
/// wall's name followed by " rocks", one character per rock in the order the pieced wall lists them ('1' broken,
/// '0' standing). A rock's break is written in its own frame, with the level's progress it added, so a level left,
/// quit or cut off in the middle of a wall comes back with the rocks still standing and can always be finished.
/// </summary>
public sealed class OpenedWall : Component
{
    private const string KeySuffix = " rocks";
    private const char Broken = '1';
    private const char Standing = '0';

    // The rocks as the pieced wall was made: a broken rock leaves the children, so live child indices shift.
    private readonly List<SceneNode> _rocks = new();
    private char[] _state = [];
    private string _key = "";

    private SettingsStore Settings => Host.Service<SettingsStore>();

    /// <summary>The settings key under which the wall of this name remembers its rocks.</summary>
    public static string KeyOf(string wallName) => wallName + KeySuffix;

    /// <summary>
    /// Takes the pieced wall's rocks for the wall named <paramref name="wallName"/> and removes the ones the store says
    /// broke; a pieced wall with no rock left goes too.
    /// </summary>
    public void Open(string wallName)
    {
        _key = KeyOf(wallName);
        for (int i = 0; i < Node.ChildCount; i++)
            if (Node.GetChild(i).Object.GetComponent<FractureSpecial>() is not null) _rocks.Add(Node.GetChild(i));
        var stored = Settings.GetString(_key, "");
        _state = new char[_rocks.Count];
        int standing = 0;
        for (int i = 0; i < _rocks.Count; i++)
        {
            _state[i] = i < stored.Length && stored[i] == Broken ? Broken : Standing;
            if (_state[i] == Broken) Destroy(_rocks[i].Object);
            else standing++;
        }
        Settings.SetString(_key, new string(_state));
        if (standing == 0) Destroy(Object);
    }

    /// <summary>Remembers that <paramref name="rock"/>, one of this wall's rocks, broke.</summary>
    public void RockBroken(SceneNode rock)
    {
        int i = _rocks.IndexOf(rock);
        if (i < 0 || _state[i] == Broken) return;
        _state[i] = Broken;
        Settings.SetString(_key, new string(_state));
    }
}
