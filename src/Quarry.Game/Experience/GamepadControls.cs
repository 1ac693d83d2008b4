using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Game.Upgrades;
using Quarry.Game.Vehicles;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Experience;

/// <summary>
/// The game on a gamepad. The left stick is the joystick and South holds the screen (both in the platform's
/// joystick); here: East leaves the vehicle, or closes the panel on top; the left shoulder opens the map and the right
/// one the upgrade screen; Start pauses and resumes. In an open panel the d-pad and South move through and press its
/// buttons (the platform's interface does that).
/// </summary>
public sealed class GamepadControls : Component
{
    private PauseMenu? _menu;

    protected override void Start() => _menu = GetComponent<PauseMenu>();

    protected override void Update()
    {
        if (Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (_menu!.IsPaused) _menu.Resume();
            else _menu.Pause();
            return;
        }
        if (_menu!.IsPaused || OpenPanels.Shop || OpenPanels.Map)
        {
            if (Input.GetGamepadButtonDown(GamepadButton.East)) _menu.CloseTopmost();
            return;
        }
        var game = GameManager.Instance;
        if (Input.GetGamepadButtonDown(GamepadButton.East) && game?.ps is { } player && player.Exists() && player.vehicle != PlayerSpecial.Vehicle.OnFoot)
            player.ExitVehicle();
        if (Input.GetGamepadButtonDown(GamepadButton.LeftShoulder) && UIManager.Instance is { } hud) hud.OpenMapScreen();
        if (Input.GetGamepadButtonDown(GamepadButton.RightShoulder) && UpgradeManager.Instance is { } shop) shop.OpenUpgradeScreen();
    }
}
