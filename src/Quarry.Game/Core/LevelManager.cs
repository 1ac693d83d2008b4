using Quarry.Game.UI;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Core;

/// <summary>
/// Picks the level template for the stored level number and places it in the one game scene. Changing level stores
/// the wanted number and reloads the scene; a replay carries its template across the reload in two statics.
/// </summary>
[StoredRange(LevelKey, 0, MaxLevel)]
public sealed class LevelManager : Component, IContentChecked, ISceneChecked
{
    public enum LoaderType { Serial = 0, Random = 1, WithDesignProperty = 2 }

    private const string LevelKey = "level";

    // A number no player reaches, far enough from the top of an int that adding levels never wraps round.
    private const int MaxLevel = 1_000_000;

    public static LevelManager? Instance;
    private static Template? _loadedLevel;
    private static bool _sameLevel;

    // A run shows one level at a time: each is read when a load may place it (see CheckScene).
    [Required, ReadWhenUsed] public List<Template> levels = new();
    [ReadWhenUsed] public List<Template> withTheBossLevels = new();
    public int currentLevelNumber;
    public LoaderType loadType;

    private SettingsStore Settings => Host.Service<SettingsStore>();

    protected override void Awake() => InstanceMethod();

    public void InstanceMethod() => Singleton.Claim(ref Instance, this);

    protected override void Start()
    {
        if (Settings.GetInt(LevelKey, 0) == 0) Settings.SetInt(LevelKey, 1);
        currentLevelNumber = Settings.GetInt(LevelKey, 0);

        if (_sameLevel) _sameLevel = false;
        else _loadedLevel = Choose();

        Instantiate(_loadedLevel!);
        Time.TimeScale = 1;
        UIManager.Instance!.SetLevelIndex();
    }

    private Template Choose()
    {
        var (list, _, index) = Pick(currentLevelNumber);
        return index >= 0 ? list[index] : list[Random.Range(0, list.Count)];
    }

    /// <summary>The list a level number plays from and its entry there, or -1 where any of the list may come.</summary>
    private (List<Template> List, string Field, int Index) Pick(int number) => loadType switch
    {
        LoaderType.Serial => (levels, nameof(levels), number < levels.Count + 1 ? number - 1 : -1),
        LoaderType.Random => (levels, nameof(levels), -1),
        _ => number % 3 == 0
            ? InTurn(withTheBossLevels, nameof(withTheBossLevels), number / 3)
            : InTurn(levels, nameof(levels), number - number / 3),
    };

    // The n-th boss level (or the n-th of the others) while the list lasts, so each level number on the world map is
    // always the same level; past the list, any of it.
    private static (List<Template>, string, int) InTurn(List<Template> list, string field, int n) => (list, field, n <= list.Count ? n - 1 : -1);

    public (string Field, string Problem)? CheckContent() =>
        loadType == LoaderType.WithDesignProperty && withTheBossLevels.Count == 0
            ? (nameof(withTheBossLevels), "every third level is drawn from here; add at least one template")
            : null;

    /// <summary>
    /// Reads the levels this load may place (the one the stored number picks, or the whole list past its end) so a
    /// broken one stops the load before it replaces the running scene, and checks that each one's progress record
    /// shows itself on the map entry its level number picks. The others wait until a load may place them.
    /// </summary>
    public (string Field, string Problem)? CheckScene(SceneContent scene)
    {
        int entries = scene.Find<UIManager>()?.mapObj?.GetComponent<MapScreen>()?.maps.Count ?? 0;
        int stored = scene.Host?.FindService<SettingsStore>()?.GetInt(LevelKey, 0) ?? 0;
        var (list, field, index) = Pick(stored == 0 ? 1 : stored);
        for (int i = 0; i < list.Count; i++)
        {
            if (index >= 0 && i != index) continue;
            foreach (var record in list[i].Prototype.GetComponentsInChildren<LevelSpecial>(includeInactive: true))
                if (record.level < 0 || record.level >= entries)
                    return ($"{field}[{i}]", $"the level's progress record picks map entry {record.level}, and the map has {entries}");
        }
        return null;
    }

    public void NextLevel()
    {
        currentLevelNumber += 1;
        Reload(sameLevel: false);
    }

    public void ToLevel(int level)
    {
        currentLevelNumber = level;
        Reload(sameLevel: false);
    }

    public void ReloadLevel() => Reload(sameLevel: true);

    // The reload happens after this frame, so the stored number and the flag are in place before the next level start.
    private void Reload(bool sameLevel)
    {
        Scene.LoadScene(Scene.Name);
        Settings.SetInt(LevelKey, currentLevelNumber);
        if (sameLevel) _sameLevel = true;
        UIManager.Instance!.SetLevelIndex();
    }
}
