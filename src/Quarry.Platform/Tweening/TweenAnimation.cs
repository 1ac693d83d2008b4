using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tweening;

/// <summary>What a <see cref="TweenAnimation"/> animates on its node.</summary>
public enum TweenAnimationKind { Move = 0, LocalMove = 1, Scale = 2, Rotate = 3, LocalRotate = 4, PunchScale = 5 }

/// <summary>
/// A tween a designer writes into a scene: it starts on the node at the component's first frame with the options
/// given, playing, or held paused until <see cref="TweenSystem.Play"/> reaches its <see cref="Id"/> when
/// <see cref="AutoPlay"/> is off. <see cref="To"/> is a position, a scale, Euler degrees or a punch, by kind.
/// </summary>
public sealed class TweenAnimation : Component, IContentChecked
{
    public TweenAnimationKind Kind { get; set; }
    public Vector3 To { get; set; }
    public float Duration { get; set; } = 1f;
    public Ease Ease { get; set; } = Easing.Default;
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public bool Relative { get; set; }
    public string? Id { get; set; }
    public bool AutoPlay { get; set; } = true;

    /// <summary>The tween this component started; stale before its first frame and after the tween ends.</summary>
    public Tween Tween { get; private set; }

    protected internal override void Start()
    {
        var tween = Kind switch
        {
            TweenAnimationKind.Move => Node.MoveTo(To, Duration),
            TweenAnimationKind.LocalMove => Node.LocalMoveTo(To, Duration),
            TweenAnimationKind.Scale => Node.ScaleTo(To, Duration),
            TweenAnimationKind.Rotate => Node.RotateTo(To, Duration),
            TweenAnimationKind.LocalRotate => Node.LocalRotateTo(To, Duration),
            TweenAnimationKind.PunchScale => Node.PunchScale(To, Duration),
            _ => default,
        };
        tween.SetEase(Ease).SetLoops(Loops, LoopType);
        if (Relative) tween.SetRelative();
        if (Id is not null) tween.SetId(Id);
        if (!AutoPlay) tween.Pause();
        Tween = tween;
    }

    public (string Field, string Problem)? CheckContent() =>
        !Enum.IsDefined(Kind) ? (nameof(Kind), $"{(int)Kind} is not a kind of tween")
        : !(Duration >= 0f) ? (nameof(Duration), "a tween lasts zero seconds or more")
        : null;
}
