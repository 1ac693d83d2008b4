using System.Numerics;

namespace Quarry.Game.Bot;

/// <summary>Plans on the ground plane: the bot's world is flat, so heights never count.</summary>
internal static class Ground
{
    public static float Distance(Vector3 a, Vector3 b) => Vector2.Distance(Flat(a), Flat(b));

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static Vector3 Lift(Vector2 v, float height = 0f) => new(v.X, height, v.Y);

    public static Vector2 Direction(Vector2 v, Vector2 otherwise) =>
        v.LengthSquared() > 1e-4f ? Vector2.Normalize(v) : Vector2.Normalize(otherwise);

    /// <summary>
    /// Where to head for on the way from <paramref name="from"/> to <paramref name="to"/> so as to keep
    /// <paramref name="clearance"/> from <paramref name="obstacle"/>: straight out first when already too close, past
    /// its side when the straight way runs too near it, else the goal itself. Asked again every step, it walks round.
    /// </summary>
    public static Vector3 Around(Vector3 from, Vector3 to, Vector3 obstacle, float clearance)
    {
        var start = Flat(from);
        var centre = Flat(obstacle);
        var outward = start - centre;
        if (outward.Length() < clearance) return Lift(centre + Direction(outward, Vector2.UnitX) * (clearance + 1f), to.Y);
        var path = Flat(to) - start;
        float along = path.LengthSquared() < 1e-4f ? 0f : Vector2.Dot(centre - start, path) / path.LengthSquared();
        if (along <= 0f || along >= 1f) return to;
        var off = start + path * along - centre;
        if (off.Length() >= clearance) return to;
        return Lift(centre + Direction(off, new Vector2(-path.Y, path.X)) * (clearance + 1f), to.Y);
    }
}
