/*
 * Checks that the A key starts the waiting "kas" tweens in developer mode and does nothing
 * otherwise. Two tests store level 5 before loading and watch the totems' crowns; the third loads
 * a small scene written by the constructor. Movement is judged by comparing local positions before
 * the key and some time after it.
 */
using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Game.Tests.Vehicles;

namespace Quarry.Game.Tests.Variants;

/// <summary>The A key playing the level's "kas" tweens, which wait paused until then.</summary>
public sealed class AnimavoTests : IDisposable
{
    private const int VariantLevel = 5;
    private readonly GameWorld _world = new();

    public AnimavoTests()
    {
        // The scene has the trigger component and one paused tween whose Id is "other", so a key
        // press that ignored the Id would move the flag.
        _world.Write("scenes/yard.json", """
            { "objects": [
              { "name": "Trigger", "components": [ { "type": "Animavo" } ] },
              { "id": "flag", "name": "Flag", "components": [
                  { "type": "TweenAnimation", "Kind": "LocalMove", "To": [0, 2, 0], "Duration": 0.5, "Id": "other", "AutoPlay": false } ] } ] }
            """);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so the game sees a single full
    /// press.
    /// </summary>
    private static void PressA(GameHost host)
    {
        host.Input.SetKey(Key.A, true);
        host.RunFrame();
        host.Input.SetKey(Key.A, false);
        host.RunFrame();
    }

    /// <summary>
    /// The crown is the totem's second child. Single fails if the name is missing or used twice.
    /// </summary>
    private static Vector3 Crown(GameHost host, string totem) => host.Scene.FindObjectsByName(totem).Single().Node.GetChild(1).LocalPosition;

    [Fact]
    public void In_developer_mode_a_sets_the_variant_level_totems_dancing_and_they_wait_until_then()
    {
        // The level is stored before Load, which reads it to choose the level.
        _world.Store(s => s.SetInt("level", VariantLevel));
        var host = _world.Load(dev: true);
        host.RunFrames(60);
        // Authored paused: a second in, the crowns still stand where the level put them.
        var rest = host.Content.GetTemplate("levels/level5").Prototype.Node.Find("Totem West/Crown")!.LocalPosition;
        Assert.Equal(rest, Crown(host, "Totem West"));

        PressA(host);
        host.RunSeconds(0.3f);

        Assert.True(Crown(host, "Totem West").Y > rest.Y + 0.2f, $"the crown stands at {Crown(host, "Totem West")}, from {rest}");
        // Totem East is measured against the West crown's resting height, so the two crowns must
        // be authored at the same height.
        Assert.True(Crown(host, "Totem East").Y > rest.Y + 0.2f);
    }

    [Fact]
    public void Outside_developer_mode_a_plays_nothing()
    {
        _world.Store(s => s.SetInt("level", VariantLevel));
        var host = _world.Load();
        host.RunFrames(3);
        var rest = Crown(host, "Totem West");

        PressA(host);
        host.RunSeconds(0.5f);

        Assert.Equal(rest, Crown(host, "Totem West"));
    }

    [Fact]
    public void With_no_kas_tween_in_the_scene_a_does_nothing()
    {
        var host = _world.Load("yard", dev: true);
        host.RunFrame();

        PressA(host);
        // Twice the tween's 0.5 s duration: had it been started, the flag would stand at Y = 2 by
        // now.
        host.RunSeconds(1f);

        Assert.Equal(Vector3.Zero, host.Object("flag").Node.LocalPosition);
        Assert.Empty(_world.Warnings);
    }
}
