using System.Numerics;

namespace Quarry.Platform.Scene;

/// <summary>Euler angles in degrees, applied Z, then X, then Y, each wrapped into [0, 360) when read back.</summary>
public static class Euler
{
    private const float ToRadians = MathF.PI / 180f;
    private const float ToDegrees = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRadians, degrees.X * ToRadians, degrees.Z * ToRadians);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Looking straight up or down: roll and yaw share one axis, so all of it goes to yaw.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap(x * ToDegrees), Wrap(y * ToDegrees), Wrap(z * ToDegrees));
    }

    /// <summary>Wraps degrees into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float w = degrees - MathF.Floor(degrees / 360f) * 360f;
        return w >= 360f ? 0f : w;
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans towards <paramref name="up"/>;
    /// a zero direction gives the identity.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
