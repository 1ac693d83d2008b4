/*
 * Raises game moments directly and checks what the player sees in answer: the bite flash, the
 * flying coin label, the badge on a full truck and the banner at the third star. Some effects show
 * as soon as the moment is raised, others need a frame or some time, and the waits between the
 * checks follow that. Raising moments by hand keeps the tests free of grinding, selling and
 * driving.
 */
using Quarry.Game.Core;
using Quarry.Game.Experience;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Platform.Graphics.Particles;
using Quarry.Platform.Hosting;
using Quarry.Platform.UI;

namespace Quarry.Game.Tests.Experience;

/// <summary>The shipped game's flashes, flying coins, badges and the level's finish.</summary>
public sealed class PlayFeedbackTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_bite_flashes_the_screen_white_once_per_burst_and_the_flash_fades()
    {
        var host = _world.Start();
        var flash = host.Get<Image>("biteFlash");
        GameEvents.Raise(host, GameMoment.RockHit);
        // Read without running a frame, so the flash must be lit by the moment itself.
        Assert.True(flash.Color.A > 0.2f);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, flash.Color.A, 3);
        GameEvents.Raise(host, GameMoment.RockHit);
        host.RunSeconds(0.05f);
        // This hit comes 0.05 seconds into the second flash. The alpha is read straight after it,
        // before another frame can dim it, so a low value means the fade already under way went
        // on.
        GameEvents.Raise(host, GameMoment.RockHit);
        Assert.True(flash.Color.A < 0.3f, "a second hit within the burst must not restart the flash");
    }

    [Fact]
    public void A_sale_sends_a_coin_label_to_the_counter_and_a_full_truck_shows_its_badge()
    {
        var host = _world.Start();
        var game = GameManager.Instance!;
        GameEvents.Raise(host, GameMoment.CoinsGained, 5);
        // The list is fixed here while the label is visible, so the same label can be checked
        // again once its flight is over.
        var flying = host.Scene.FindAll<TextLabel>().Where(l => l.Text == "+5" && l.Object.ActiveInHierarchy).ToList();
        Assert.Single(flying);
        host.RunSeconds(0.7f);
        Assert.False(flying[0].Object.ActiveInHierarchy);

        Assert.False(host.Object("fullBadge").ActiveInHierarchy);
        // The badge depends on the load reaching the limit: exactly full shows it, and one less
        // hides it a frame later.
        game.totalStoneSize = game.truckStackLimit;
        host.RunFrame();
        Assert.True(host.Object("fullBadge").ActiveInHierarchy);
        game.totalStoneSize -= 1;
        host.RunFrame();
        Assert.False(host.Object("fullBadge").ActiveInHierarchy);
    }

    [Fact]
    public void The_third_star_brings_confetti_and_the_banner_and_play_goes_on_under_it()
    {
        var host = _world.Start();
        var celebration = host.Scene.FindAll<LevelCelebration>().Single();
        // The number is the star just earned. The second must not bring the banner, only the
        // third.
        GameEvents.Raise(host, GameMoment.StarAwarded, 2);
        host.RunFrame();
        Assert.False(celebration.IsShown);

        GameEvents.Raise(host, GameMoment.StarAwarded, 3);
        host.RunSeconds(0.5f);
        Assert.True(celebration.IsShown);
        Assert.True(UIManager.Instance!.confetti!.GetComponent<ParticleEmitter>()!.Particles.Length > 0);
        // The celebration does not stop time, unlike the pause menu.
        Assert.Equal(1f, host.Time.TimeScale);

        PressShown(host, "Keep Playing Button");
        Assert.False(celebration.IsShown);

        GameEvents.Raise(host, GameMoment.StarAwarded, 3);
        host.RunSeconds(0.5f);
        // Opening the map takes the banner away without any of its buttons being pressed.
        UIManager.Instance.OpenMapScreen();
        host.RunFrame();
        Assert.False(celebration.IsShown);

        UIManager.Instance.CloseMapScreen();
        host.RunSeconds(0.5f);
        // Shown directly this time, after the map has closed, so that Next can be pressed and lead
        // from level 1 to level 2.
        celebration.Celebrate();
        host.RunSeconds(0.5f);
        PressShown(host, "Next Button");
        host.RunFrames(2);
        Assert.Equal(2, LevelManager.Instance!.currentLevelNumber);
    }

    /// <summary>
    /// Single makes the test fail when no visible button has the name, or more than one has.
    /// </summary>
    private static void PressShown(GameHost host, string name) =>
        Upgrades.Shopping.Press(host, host.Scene.FindObjectsByName(name).Single(o => o.ActiveInHierarchy));
}
