namespace Quarry.Platform.Tweening;

/// <summary>
/// The shape of a tween's progress over its duration. "In" starts slow, "Out" ends slow, "InOut" does both.
/// Back overshoots its end by about a tenth, elastic springs past it, bounce lands like a dropped ball.
/// </summary>
public enum Ease
{
    Linear,
    SineIn, SineOut, SineInOut,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    QuartIn, QuartOut, QuartInOut,
    QuintIn, QuintOut, QuintInOut,
    ExpoIn, ExpoOut, ExpoInOut,
    CircIn, CircOut, CircInOut,
    BackIn, BackOut, BackInOut,
    ElasticIn, ElasticOut, ElasticInOut,
    BounceIn, BounceOut, BounceInOut,
}
