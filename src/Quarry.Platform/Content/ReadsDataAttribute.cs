namespace Quarry.Platform.Content;

/// <summary>
/// A designer data file a component reads while it runs (<c>[ReadsData(typeof(RockTuning))]</c>, a type marked
/// <see cref="ContentDataAttribute"/>): read when content that uses the component is read, like the resources of
/// <see cref="LoadsResourceAttribute"/>, so a missing or broken file stops the load with its own line instead of
/// failing the component as it wakes, or in the middle of play when a template is copied.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class ReadsDataAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
