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

    [Required] public List<Template> levels = new();
    public List<Template> withTheBossLevels = new();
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

    private Template Choose() => loadType switch
    {
        LoaderType.Serial => currentLevelNumber < levels.Count + 1 ? levels[currentLevelNumber - 1] : AnyOf(levels),
        LoaderType.Random => AnyOf(levels),
        _ => currentLevelNumber % 3 == 0
            ? InTurn(withTheBossLevels, currentLevelNumber / 3)
            : InTurn(levels, currentLevelNumber - currentLevelNumber / 3),
    };

    // The n-th boss level (or the n-th of the others) while the list lasts, so each level number on the world map is
    // always the same level; past the list, any of it.
    private Template InTurn(List<Template> list, int n) => n <= list.Count ? list[n - 1] : AnyOf(list);

    private Template AnyOf(List<Template> list) => list[Random.Range(0, list.Count)];

    public (string Field, string Problem)? CheckContent() =>
        loadType == LoaderType.WithDesignProperty && withTheBossLevels.Count == 0
            ? (nameof(withTheBossLevels), "every third level is drawn from here; add at least one template")
            : null;

    // Each level's progress record shows itself on the map entry its level number picks.
    public (string Field, string Problem)? CheckScene(SceneContent scene)
    {
        int entries = scene.Find<UIManager>()?.mapObj?.GetComponent<MapScreen>()?.maps.Count ?? 0;
        foreach (var (field, list) in new[] { (nameof(levels), levels), (nameof(withTheBossLevels), withTheBossLevels) })
            for (int i = 0; i < list.Count; i++)
                foreach (var record in list[i].Prototype.GetComponentsInChildren<LevelSpecial>(includeInactive: true))
                    if (record.level < 0 || record.level >= entries)
                        return ($"{field}[{i}]", $"the level's progress record picks map entry {record.level}, and the map has {entries}");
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
