using System.Numerics;

namespace Quarry.Platform.Tweening;

// Spherical interpolation between the start and end rotations, with the arc worked out once per tween:
// many turning tweens run at a time (the crane starts one every frame), so each update pays two sines only.
internal sealed partial class TweenState
{
    private bool _arcReady;
    private Quaternion _arcEnd;
    private float _arcAngle;
    private float _inverseSinArc;

    private Quaternion Turn(float p)
    {
        if (!_arcReady) PrepareArc();
        if (_inverseSinArc == 0f) return FromRotation * (1f - p) + _arcEnd * p;
        float a = MathF.Sin((1f - p) * _arcAngle) * _inverseSinArc;
        float b = MathF.Sin(p * _arcAngle) * _inverseSinArc;
        return FromRotation * a + _arcEnd * b;
    }

    private void PrepareArc()
    {
        _arcReady = true;
        float cos = Quaternion.Dot(FromRotation, ToRotation);
        // The shorter way round: q and -q are the same rotation.
        _arcEnd = cos < 0f ? -ToRotation : ToRotation;
        cos = MathF.Abs(cos);
        if (cos > 0.9999f)
        {
            _arcAngle = 0f;
            _inverseSinArc = 0f;
            return;
        }
        _arcAngle = MathF.Acos(cos);
        _inverseSinArc = 1f / MathF.Sin(_arcAngle);
    }
}
