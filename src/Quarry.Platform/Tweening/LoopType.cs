namespace Quarry.Platform.Tweening;

public enum LoopType
{
    /// <summary>Every cycle plays from the start value to the end value again.</summary>
    Restart,

    /// <summary>Cycles alternate: there, back, there again. Going back plays the forward cycle in reverse.</summary>
    Yoyo,
}
