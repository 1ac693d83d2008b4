using Quarry.Game.UI;
using Quarry.Game.Upgrades;

namespace Quarry.Game.Experience;

/// <summary>Which of the game's own panels are on screen, for the menu, the gamepad and the finish banner.</summary>
internal static class OpenPanels
{
    public static bool Shop => UpgradeManager.Instance is { upgradeScreen.ActiveSelf: true };

    /// <summary>Open or still shrinking away.</summary>
    public static bool Map => UIManager.Instance is { mapObj.ActiveSelf: true };
}
