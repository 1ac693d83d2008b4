using Quarry.Game.Core;
using Quarry.Game.Vehicles;
using Quarry.Platform.Audio;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Game.Experience;

/// <summary>
/// What the game sounds like: the music under everything, the blade's whine rising with its speed while the crane
/// is driven, and a short sound for each moment a player notices (a hit, a break, a stone loaded, a coin, a purchase,
/// a refused press, a star, the level done, getting in and out, a button). Designers pick the clips; a cue left empty stays silent.
/// Getting in and out is read off the game's state each frame, the rest heard as it happens.
/// </summary>
[ReadsData(typeof(VehicleTuning))]
public sealed class SoundCues : Component
{
    public SoundClip? music;
    public SoundClip? bladeSpin;
    public SoundClip? rockHit;
    public SoundClip? rockBreak;
    public SoundClip? stonePickup;
    public SoundClip? coin;
    public SoundClip? purchase;
    public SoundClip? refused;
    public SoundClip? star;
    public SoundClip? levelComplete;
    public SoundClip? board;
    public SoundClip? leave;
    public SoundClip? click;

    /// <summary>The blade's pitch at idle and at the top speed of its current upgrade.</summary>
    public float bladeLowPitch = 0.7f;
    public float bladeHighPitch = 1.5f;
    /// <summary>The whine's volume at idle; it is full at the top speed.</summary>
    public float bladeIdleVolume = 0.25f;

    /// <summary>A burst of hits walks up through this many pitches, a step apart from the lowest.</summary>
    [Range(1, 100)] public int hitPitches = 5;
    public float hitLowPitch = 0.92f;
    public float hitPitchStep = 0.04f;

    private AudioPlayer? _audio;
    private PlayEars _ears = null!;
    private int _hits;
    private bool _bought;
    private float _bladeIdle;
    private PlayerSpecial.Vehicle _vehicle;
    protected override void Awake()
    {
        _ears = new PlayEars(Heard, _ => _audio?.Play(click));
        _bladeIdle = Host.Content.Data<VehicleTuning>().Crane.Blades.Idle;
    }

    protected override void OnEnable()
    {
        _audio = Host.FindService<AudioPlayer>();
        _ears.Open(this);
    }

    protected override void OnDisable() => _ears.Close(this);

    protected override void Start()
    {
        _vehicle = GameManager.Instance?.PlayerVehicle ?? PlayerSpecial.Vehicle.OnFoot;
    }

    protected override void Update()
    {
        if (_audio is null) return;
        _audio.Loop(music);
        if (GameManager.Instance is not { } game) return;

        // A purchase sounds with the frame's update, after the click of the press that made it.
        if (_bought) _audio.Play(purchase);
        _bought = false;

        var vehicle = game.PlayerVehicle;
        if (vehicle != _vehicle) _audio.Play(vehicle == PlayerSpecial.Vehicle.OnFoot ? leave : board);
        _vehicle = vehicle;

        if (vehicle == PlayerSpecial.Vehicle.Crane && game.cs.Exists()) BladeWhine(game, game.cs!);
    }

    private void BladeWhine(GameManager game, CraneSpecial crane)
    {
        float idle = _bladeIdle, top = MathF.Max(game.craneBladeMaxRotation, idle + 1e-3f);
        float spin = Math.Clamp((crane.currentBladeSpeed - idle) / (top - idle), 0f, 1f);
        _audio!.Loop(bladeSpin, bladeIdleVolume + (1f - bladeIdleVolume) * spin, bladeLowPitch + (bladeHighPitch - bladeLowPitch) * spin);
    }

    private void Heard(GameMoment moment, int amount)
    {
        switch (moment)
        {
            // A burst of hits walks through a few pitches so it does not drone; the game's random source is left alone.
            case GameMoment.RockHit: _audio?.Play(rockHit, 1f, hitLowPitch + hitPitchStep * (_hits++ % hitPitches)); break;
            case GameMoment.RockBroken: _audio?.Play(rockBreak); break;
            case GameMoment.StonePicked: _audio?.Play(stonePickup); break;
            case GameMoment.CoinsGained: _audio?.Play(coin); break;
            case GameMoment.StarAwarded: _audio?.Play(amount >= 3 ? levelComplete : star); break;
            case GameMoment.PurchaseRefused: _audio?.Play(refused); break;
            case GameMoment.Purchased: _bought = true; break;
        }
    }
}
