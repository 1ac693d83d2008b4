using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics.Particles;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Experience;

/// <summary>
/// The finish of a level: when its third star is awarded, confetti and a "Level complete" banner with its stars pop
/// up, with Next (the next level) and Keep playing (the banner goes, play goes on). Play is never stopped for it.
/// </summary>
public sealed class LevelCelebration : Component, IContentChecked
{
    public SceneObject? banner;
    public float popTime = 0.35f;

    private PlayEars _ears = null!;

    public bool IsShown => banner!.ActiveSelf;

    protected override void Awake() => _ears = new PlayEars((moment, tier) => { if (moment == GameMoment.StarAwarded && tier >= 3) Celebrate(); });

    protected override void OnEnable() => _ears.Open(this);

    protected override void OnDisable() => _ears.Close(this);

    protected override void Start() => banner!.SetActive(false);

    // The map and the shop open over the banner's place on screen; the banner makes way for them.
    protected override void Update()
    {
        if (!banner!.ActiveSelf) return;
        if (OpenPanels.Map || OpenPanels.Shop)
            banner.SetActive(false);
    }

    public void Celebrate()
    {
        banner!.SetActive(true);
        banner.Node.LocalScale = Vector3.Zero;
        banner.Node.ScaleTo(1f, popTime).SetEase(Ease.BackOut);
        if (UIManager.Instance is { confetti: { } confetti })
        {
            if (confetti.ActiveSelf) confetti.GetComponent<ParticleEmitter>()?.Emit();
            else confetti.SetActive(true);
        }
    }

    public void Next()
    {
        banner!.SetActive(false);
        LevelManager.Instance!.NextLevel();
    }

    public void KeepPlaying() => banner!.SetActive(false);

    public (string Field, string Problem)? CheckContent() =>
        banner is null ? (nameof(banner), "the celebration needs its banner") : null;
}
