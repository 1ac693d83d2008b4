/*
 * Puts a recording device in place of the real sound output and checks what the game asks it to
 * play. Start loads the game and plugs in the Speaker before any frame runs, so the music's first
 * request is recorded too. One-shot sounds are kept as a list of paths in the order played, and
 * loops as a volume and pitch that change in place. The tests compare whole lists, so an extra,
 * missing or misplaced sound fails them.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Tests.Rocks;
using Quarry.Game.Tests.Upgrades;
using Quarry.Game.Tests.Vehicles;
using Quarry.Platform.Audio;
using Quarry.Platform.Hosting;

namespace Quarry.Game.Tests.Experience;

/// <summary>What the shipped game plays into a sound device while it is played with the joystick and buttons.</summary>
public sealed class SoundCuesTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Music_loops_from_the_start_and_boarding_the_crane_and_holding_the_screen_raise_the_blade_whine()
    {
        var (host, speaker) = Start();
        // Single also checks that the music is the only loop so far: the blade whine has not
        // begun.
        Assert.Equal("sounds/music.json", speaker.Loops.Keys.Single().AssetPath);

        host.WalkIntoCrane();
        host.RunFrame();
        Assert.Equal(["sounds/board.json"], speaker.OneShots);
        var whine = speaker.Loop("sounds/blade-spin.json");
        // Copied as a number because the loop's state is updated in place. Comparing the object
        // with itself later would show no change.
        float idlePitch = whine.Pitch;

        host.PressAndDrag(new Vector2(0, 0.5f));
        host.RunSeconds(1f);
        Assert.True(whine.Pitch > idlePitch + 0.3f, $"the whine went from pitch {idlePitch} to {whine.Pitch}");
        Assert.True(whine.Volume > 0);

        host.Release();
        host.RunFrame();
        host.Tap(Driving.LeaveButton);
        host.RunFrames(2);
        Assert.Contains("sounds/leave.json", speaker.OneShots);
        // A loop is silenced by setting its volume to 0. Its entry stays in the dictionary, so it
        // can still be read here.
        Assert.Equal(0f, whine.Volume);
    }

    [Fact]
    public void Hits_breaks_loaded_stones_coins_purchases_and_stars_each_sound_once_and_a_button_clicks()
    {
        var (host, speaker) = Start();
        host.RunFrames(RockPlay.PastStepDelay);
        var rock = host.PlaceRock(new Vector3(0, 0.5f, 4), hp: 3);

        rock.TakeDamage(1);
        Assert.Equal(["sounds/rock-hit.json"], speaker.OneShots);
        // The rock has 2 of its 3 points left, so 5 more damage breaks it. The last blow sounds
        // both as a hit and as a break, in that order.
        rock.TakeDamage(5);
        Assert.Equal(["sounds/rock-hit.json", "sounds/rock-hit.json", "sounds/rock-break.json"], speaker.OneShots);

        // Emptied between parts, so each expected list holds only the sounds of the steps just
        // before it.
        speaker.OneShots.Clear();
        GameManager.Instance!.ts!.TakeStone(1);
        GameEvents.Raise(host, GameMoment.CoinsGained, 5);
        GameEvents.Raise(host, GameMoment.StarAwarded, 1);
        // The third star plays the level's finish in place of the ordinary star sound, which is
        // why star.json is expected only once.
        GameEvents.Raise(host, GameMoment.StarAwarded, 3);
        Assert.Equal(["sounds/stone-pickup.json", "sounds/coin.json", "sounds/star.json", "sounds/level-complete.json"], speaker.OneShots);

        speaker.OneShots.Clear();
        GameManager.Instance.totalCoin = 10_000;
        host.RunFrame();
        Shopping.Shop.OpenUpgradeScreen();
        // Gives the shop time to open before its button is pressed.
        host.RunFrames(40);
        host.Press("buyButton2");
        Assert.Equal(["sounds/click.json", "sounds/purchase.json"], speaker.OneShots);

        GameManager.Instance.totalCoin = 0;
        host.RunFrame();
        // Cleared after the frame, so a sound caused by the change in coins is not counted with
        // the press.
        speaker.OneShots.Clear();
        host.Press("buyButton2");
        // The order differs from a purchase: the refusal sounds before the click, while a
        // successful buy sounds after it.
        Assert.Equal(["sounds/refused.json", "sounds/click.json"], speaker.OneShots);
    }

    private (GameHost, Speaker) Start()
    {
        var host = _world.Load();
        var speaker = new Speaker();
        // Must come before the first frames, or the loops they start would go to another output.
        host.Service<AudioPlayer>().Output = speaker;
        host.RunFrames(2);
        return (host, speaker);
    }

    /// <summary>A sound device that writes down what it was asked to play.</summary>
    private sealed class Speaker : IAudioOutput
    {
        public List<string> OneShots { get; } = new();
        public Dictionary<SoundClip, LoopState> Loops { get; } = new();

        /// <summary>
        /// Throws when no loop, or more than one, has this path, so a missing sound fails at the
        /// lookup.
        /// </summary>
        public LoopState Loop(string path) => Loops.Single(l => l.Key.AssetPath == path).Value;

        public void Play(SoundClip clip, float volume, float pitch) => OneShots.Add(clip.AssetPath);

        public void SetLoop(SoundClip clip, float volume, float pitch)
        {
            // The first request for a clip creates its state and later ones change that same
            // object, so a test that holds it sees each new volume and pitch.
            if (!Loops.TryGetValue(clip, out var state)) Loops[clip] = state = new LoopState();
            (state.Volume, state.Pitch) = (volume, pitch);
        }

        public void Update() { }

        public void Dispose() { }
    }

    /// <summary>
    /// A class and not a struct, because a copy would not follow the changes SetLoop makes.
    /// </summary>
    private sealed class LoopState
    {
        public float Volume, Pitch;
    }
}
