namespace Quarry.Platform.Content;

/// <summary>
/// An asset a component loads by a fixed path while it runs (<c>[LoadsResource(typeof(Material), "Materials/OutlineMask")]</c>):
/// loaded when content that uses the component is read, so a missing or broken file stops the load with one line
/// instead of failing the component as it wakes. Loaded assets are kept, so the component's own load costs nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class LoadsResourceAttribute(Type type, string path) : Attribute
{
    public Type Type { get; } = type;
    public string Path { get; } = path;
}
