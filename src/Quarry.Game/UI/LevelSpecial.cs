using System.Globalization;
using Quarry.Game.Core;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.UI;

/// <summary>
/// A level's progress record: its progress (0..1) and stars (0..3), loaded from the settings store under keys made of
/// the record object's name and shown on the HUD and the world map. Both are written back at the end of every frame
/// that changed them, the same frame as the wall marker or the rock break that goes with them, so a crash never leaves
/// the store holding one without the other; and again when the level ends or the game quits. At its start the level
/// also puts the world map's location on its own entry.
/// </summary>
[StoredRange(ProgressKeyPrefix + "*", 0, ValueRules.Largest), StoredRange(StarKey + "*", 0, MaxStars)]
public sealed class LevelSpecial : Component
{
    /// <summary>The settings key of a level's stored progress is this followed by its record's object name.</summary>
    public const string ProgressKeyPrefix = "currentProgress";
    private const string StarKey = "currentStar";
    private const string LeftoverTag = "LittleChunk";
    private const string LeftoverName = "New Game Object";
    private const int MaxStars = 3;

    public int level;
    public bool canGoToNextLevel;
    [Kept, Range(0, ValueRules.Largest)] public float currentProgress;
    [Kept, Range(0, MaxStars)] public int currentStar;
    public SceneObject? mapZone;
    public WorldTextLabel? mapZoneText;
    public SceneObject? mapTrigger;
    public MapSpecial? map;

    private bool _started;
    private string _progressKey = "", _starKey = "";
    private float _storedProgress;
    private int _storedStar;

    private SettingsStore Settings => Host.Service<SettingsStore>();

    protected override void Start()
    {
        _started = true;
        var game = GameManager.Instance!;
        game.ls = this;
        var mapScreen = UIManager.Instance!.mapObj!.GetComponent<MapScreen>()!;
        map = mapScreen.maps[level].GetComponent<MapSpecial>();
        // The stored level decides what is played; a save cut off between the map's files must not say otherwise.
        mapScreen.ShowLocation(level);
        _progressKey = ProgressKeyPrefix + Name;
        _starKey = StarKey + Name;
        foreach (var chunk in Scene.FindAllWithTag(LeftoverTag)) Destroy(chunk);
        ProgressRefresh();
        foreach (var leftover in Scene.FindObjectsByName(LeftoverName)) Destroy(leftover);
        game.ls = this;
    }

    public void ProgressRefresh()
    {
        currentProgress = _storedProgress = Settings.GetFloat(_progressKey, 0f);
        currentStar = _storedStar = Settings.GetInt(_starKey, 0);
        var hud = UIManager.Instance!;
        hud.progressBar!.FillAmount = currentProgress;
        if (currentStar is >= 0 and <= 3)
        {
            for (int tier = 1; tier <= 3; tier++)
                foreach (var star in hud.TierStars(tier)) star.Color = tier <= currentStar ? Color.White : Color.Grey;
            // Map stars only ever light up here; the ones still missing keep whatever colour they had.
            var mapStars = GameManager.Instance!.ls!.map!.stars;
            for (int i = 0; i < currentStar; i++) mapStars[i].Color = Color.White;
        }
        Log.Info("Progress refreshed!");
    }

    // Rocks break and stars are awarded in the physics step and the frame's updates, all before this.
    protected override void LateUpdate()
    {
        if (currentProgress != _storedProgress || currentStar != _storedStar) SaveProgress();
    }

    protected override void OnDestroy() => SaveProgress();

    protected override void OnApplicationQuit() => SaveProgress();

    // A record that never started has nothing of its own to write.
    private void SaveProgress()
    {
        if (!_started) return;
        Settings.SetFloat(_progressKey, currentProgress);
        Settings.SetInt(_starKey, currentStar);
        (_storedProgress, _storedStar) = (currentProgress, currentStar);
    }
}
