namespace Quarry.Platform.Content;

/// <summary>A content file that cannot be used. The message is one line: the file, the object path, the field, what is wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem)
        : base(Compose(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }

    private static string Compose(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(objectPath)) where += $": object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) where += $": field '{field}'";
        return $"{where}: {problem}";
    }
}
