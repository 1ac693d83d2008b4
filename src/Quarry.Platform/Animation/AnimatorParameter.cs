namespace Quarry.Platform.Animation;

/// <summary>A named value clips read: a float when <see cref="Float"/> is given, a bool when <see cref="Bool"/> is; the given value is where it starts.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";
    public float? Float { get; set; }
    public bool? Bool { get; set; }

    public bool IsBool => Bool.HasValue;
}
