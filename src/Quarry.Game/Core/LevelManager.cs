using Quarry.Game.UI;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Core;

/// <summary>
/// Picks the level template for the stored level number and places it in the one game scene. Changing level stores
/// the wanted number and reloads the scene; a replay carries its template across the reload in two statics.
/// </summary>
public sealed class LevelManager : Component
{
    public enum LoaderType { Serial = 0, Random = 1, WithDesignProperty = 2 }

    private const string LevelKey = "level";

    public static LevelManager? Instance;
    private static Template? _loadedLevel;
    private static bool _sameLevel;

    public List<Template> levels = new();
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
