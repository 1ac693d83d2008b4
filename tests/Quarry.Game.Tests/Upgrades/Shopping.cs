using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Game.Upgrades;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.Tests.Upgrades;

/// <summary>A player at the upgrade screen: presses its buttons where they are drawn, and reads what it shows.</summary>
public static class Shopping
{
    public static UpgradeManager Shop => UpgradeManager.Instance!;
    public static GameManager Manager => GameManager.Instance!;

    /// <summary>Presses the button on the object with this id: down in one frame, up over it in the next, which clicks it.</summary>
    public static void Press(this GameHost host, string buttonId) => host.Press(host.Object(buttonId));

    public static void Press(this GameHost host, SceneObject button)
    {
        Assert.True(button.ActiveInHierarchy, $"'{button.Name}' is not on the screen");
        host.Scene.GetSystem<UISystem>().BuildDrawList(new UIDrawList(), ApproximateTextMeasurer.Instance);
        var rect = button.GetComponent<RectNode>()!.ScreenRect;
        var middle = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        host.Input.SetTouch(middle, true);
        host.RunFrame();
        host.Input.SetTouch(middle, false);
        host.RunFrame();
    }

    /// <summary>The game started with the upgrade screen open and <paramref name="coins"/> to spend.</summary>
    public static GameHost OpenShop(this GameWorld world, int coins, Action? beforeStart = null)
    {
        var host = world.Load();
        Manager.totalCoin = coins;
        beforeStart?.Invoke();
        host.RunFrame();
        Shop.OpenUpgradeScreen();
        return host;
    }

    public static string Label(this GameHost host, string track) => host.Get<TextLabel>("costText" + track).Text;

    public static string Coins => UIManager.Instance!.totalDollarText!.Text;

    /// <summary>The sprite each bar cell of a track shows: "empty" for a step not bought, else the built-in cell's name.</summary>
    public static string[] Cells(this GameHost host, string track, int count) =>
        Enumerable.Range(1, count).Select(c => CellName(host.Get<Image>($"upgradeBars{track}Cell{c}"))).ToArray();

    private static string CellName(Image cell) =>
        cell.Sprite!.AssetPath.StartsWith("builtin/", StringComparison.Ordinal) ? cell.Sprite.AssetPath["builtin/".Length..] : "empty";

    public static bool Shown(this GameHost host, string id) => host.Object(id).ActiveSelf;
}
