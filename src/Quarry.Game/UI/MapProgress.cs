using Quarry.Game.Core;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.UI;

/// <summary>
/// The progress bar of a world-map entry: how far its level has got, from the progress that level stored when it was
/// last left, or live while it is the level being played. <see cref="record"/> is the name of the level's progress
/// record, which keys what it stores.
/// </summary>
public sealed class MapProgress : Component
{
    public string record = "";
    public Image? bar;

    private string _key = "";

    protected override void Start() => _key = LevelSpecial.ProgressKeyPrefix + record;

    protected override void Update()
    {
        float progress = GameManager.Instance?.ls is { } playing && playing.Object.Name == record
            ? playing.currentProgress
            : Host.Service<SettingsStore>().GetFloat(_key, 0f);
        bar!.FillAmount = Math.Clamp(progress, 0f, 1f);
    }
}
