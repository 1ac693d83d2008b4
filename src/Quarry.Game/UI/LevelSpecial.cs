using System.Globalization;
using Quarry.Game.Core;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.UI;

/// <summary>
/// A level's progress record: its progress (0..1) and stars (0..3), loaded from the settings store under keys made of
/// the record object's name, shown on the HUD and the world map, and written back when the level ends or the game quits.
/// </summary>
[StoredRange(ProgressKey + "*", 0, ValueRules.Largest), StoredRange(StarKey + "*", 0, MaxStars)]
public sealed class LevelSpecial : Component
{
    private const string ProgressKey = "currentProgress";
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

    private SettingsStore Settings => Host.Service<SettingsStore>();

    protected override void Start()
    {
        _started = true;
        var game = GameManager.Instance!;
        game.ls = this;
        map = UIManager.Instance!.mapObj!.GetComponent<MapScreen>()!.maps[level].GetComponent<MapSpecial>();
        foreach (var chunk in Scene.FindAllWithTag(LeftoverTag)) Destroy(chunk);
        ProgressRefresh();
        foreach (var leftover in Scene.FindObjectsByName(LeftoverName)) Destroy(leftover);
        game.ls = this;
    }

    public void ProgressRefresh()
    {
        currentProgress = Settings.GetFloat(ProgressKey + Name, 0f);
        currentStar = Settings.GetInt(StarKey + Name, 0);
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

    protected override void OnDestroy() => SaveProgress();

    protected override void OnApplicationQuit() => SaveProgress();

    // A record that never started has nothing of its own to write.
    private void SaveProgress()
    {
        if (!_started) return;
        Settings.SetFloat(ProgressKey + Name, currentProgress);
        Settings.SetInt(StarKey + Name, currentStar);
    }
}
