using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Content;
using Quarry.Platform.Devices;
using Quarry.Platform.Graphics;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Rocks;

/// <summary>
/// A breakable rock the crane's blades grind. Every hit buzzes, shakes the rock, flashes it white (plain rocks only)
/// and throws up dust; the hit that takes its hit points to zero throws out one fallen stone, adds a step of level
/// progress and shrinks the rock away. A rock that has broken takes no more hits while it shrinks, so each rock gives
/// exactly one stone and one step; one set up with no hit points at all breaks on its first hit.
/// </summary>
[ReadsData(typeof(RockTuning))]
public sealed class FractureSpecial : Component, IContentChecked
{
    /// <summary>The tag every breakable rock carries: what the blades strike and the crane aims at.</summary>
    public const string RockTag = "FracturePiece";

    public float hp;
    public Template? breakParticle;
    public Template? fallofStoneOBJ;
    public Color defColorOutside;
    public Color defColorInside;
    public Vector3 defPos;
    public bool cakePiece;
    public bool goldPiece;
    public bool boobCakePiece;
    public bool avocadoPiece;
    public bool minecraftBlock;

    private Renderer? _renderer;
    private RockTuning _tuning = null!;
    private bool _broken;

    // Kept in fields so a hit starts its tweens without making garbage; each reads the fields when it runs.
    private Action _settle = null!, _fadeInside = null!, _fadeOutside = null!, _vanish = null!;

    private bool Plain => !(cakePiece || goldPiece || boobCakePiece || avocadoPiece || minecraftBlock);

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        _tuning = Host.Content.Data<RockTuning>();
        _settle = () => Node.MoveTo(defPos, _tuning.Hit.SettleTime);
        _fadeInside = () => _renderer!.ColorTo(0, defColorInside, _tuning.Hit.FlashFadeTime);
        _fadeOutside = () => _renderer!.ColorTo(1, defColorOutside, _tuning.Hit.FlashFadeTime);
        _vanish = () => Destroy(Object);
    }

    protected override void Start() => defPos = Node.Position;

    public void TakeDamage(float amount)
    {
        if (_broken) return;

        Host.Service<Haptics>().Pulse(HapticPulse.Medium);
        GameEvents.Raise(Host, GameMoment.RockHit);
        if (Object.Exists()) Shake();
        hp -= amount;
        if (hp <= 0f) Break();
        var pool = Scene.GetSystem<ObjectPool>();
        pool.Release(WithThePieces(pool.Spawn(breakParticle!, Node.Position, Quaternion.Identity)), _tuning.Hit.DustLife);
    }

    // On a plain rock both shakes run at once on the same local position.
    private void Shake()
    {
        var hit = _tuning.Hit;
        if (Plain)
        {
            Node.ShakePosition(hit.ShakeTime, hit.StrongShake, hit.ShakeVibrato, hit.ShakeRandomness, snapping: false, fadeOut: true).OnComplete(_settle);
            var renderer = _renderer!;
            renderer.ColorTo(0, Color.White, 0f).OnComplete(_fadeInside);
            renderer.ColorTo(1, Color.White, 0f).OnComplete(_fadeOutside);
        }
        Node.ShakePosition(hit.ShakeTime, hit.LightShake, hit.ShakeVibrato, hit.ShakeRandomness, snapping: false, fadeOut: true).OnComplete(_settle);
    }

    private void Break()
    {
        _broken = true;
        var game = GameManager.Instance!;
        var toss = _tuning.Break;
        var stone = WithThePieces(Scene.GetSystem<ObjectPool>().Spawn(fallofStoneOBJ!, Node.Position, Quaternion.Identity));
        stone.Node.LocalScale = Vector3.Zero;
        stone.Node.ScaleTo(toss.StonePopScale, toss.StonePopTime).SetEase(Ease.BounceOut);

        var body = stone.GetComponent<RigidBody>()!;
        body.AddTorque(new Vector3(Random.Range(-toss.StoneSpinSpread, toss.StoneSpinSpread), toss.StoneSpinY, toss.StoneSpinZ), ForceMode.Impulse);
        body.AddForce(Vector3.UnitY * toss.StoneLift);
        body.AddForce(Vector3.UnitX * Random.Range(-toss.StoneSideSpread, toss.StoneSideSpread));
        body.AddForce(toss.StoneTowardCrane * (game.cs!.Node.Position - stone.Node.Position));

        var hud = UIManager.Instance!;
        game.ls!.currentProgress += hud.progFloat;
        hud.StarCheck();
        // Stored in this frame with the progress it added, which the level record writes at the frame's end.
        GetComponentInParent<OpenedWall>()?.RockBroken(Node);
        GameEvents.Raise(Host, GameMoment.RockBroken);

        Node.ScaleTo(0f, toss.ShrinkTime).OnComplete(_vanish);
    }

    public (string Field, string Problem)? CheckContent() =>
        breakParticle is null ? (nameof(breakParticle), "a rock needs the dust it throws up when it is hit")
        : fallofStoneOBJ is null ? (nameof(fallofStoneOBJ), "a rock needs the stone it throws out when it breaks")
        : fallofStoneOBJ.Prototype.GetComponent<RigidBody>() is null ? (nameof(fallofStoneOBJ), $"the fallen stone '{fallofStoneOBJ.AssetPath}' needs a RigidBody to be thrown")
        : Plain && (GetComponent<Renderer>()?.MaterialCount ?? 0) < 2 ? (nameof(defColorInside), "a plain rock needs a renderer with two materials, the inside and the outside, to flash")
        : null;

    /// <summary>Keeps something the rock spawned where it stands with the other spawned things.</summary>
    private static SceneObject WithThePieces(SceneObject copy)
    {
        copy.Node.SetParent(GameManager.Instance!.pieceHolder, keepWorld: true);
        return copy;
    }
}
