using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Rocks;

/// <summary>
/// An object whose removal is remembered: once marked it is gone at every level start. In developer mode the A key
/// removes and marks it (on a desktop keyboard a stray A would otherwise delete level content for good).
/// </summary>
public sealed class DestroyCheck : Component
{
    private SettingsStore Settings => Host.Service<SettingsStore>();

    protected override void Start()
    {
        if (RememberedRemoval.IsMarked(Settings, Name)) Destroy(Object);
    }

    protected override void Update()
    {
        if (!Host.DevMode || !Input.GetKeyDown(Key.A)) return;
        Destroy(Object);
        RememberedRemoval.Mark(Settings, Name);
    }
}
