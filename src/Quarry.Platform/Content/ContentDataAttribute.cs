namespace Quarry.Platform.Content;

/// <summary>
/// Marks a plain data type as a designer data file under content/ (<c>[ContentData("tuning/vehicles.json")]</c>): read
/// whole into a new object once and kept for the run, reached through <see cref="ContentLibrary.Data{T}"/>. Every
/// field must be in the file, so a file that misses one says which. Components that read it say so with
/// <see cref="ReadsDataAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class ContentDataAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
