namespace Quarry.Platform.Tweening;

public enum RotateMode
{
    /// <summary>Each Euler angle runs from its current value (read back in 0..360) to the given one, as numbers:
    /// 350 to 10 turns back 340 degrees, 0 to 720 turns twice around.</summary>
    Euler,

    /// <summary>Turns to the given orientation along the shortest arc, whatever numbers describe it.</summary>
    Shortest,
}
