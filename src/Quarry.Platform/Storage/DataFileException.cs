namespace Quarry.Platform.Storage;

/// <summary>A stored file whose content cannot be used: the field at fault (a JSON path such as "ints.level") and why.</summary>
internal sealed class DataFileException : Exception
{
    public DataFileException(string field, string problem, string? objectId = null)
        : base((objectId is null ? "" : $"object '{objectId}': ") + (field.Length == 0 ? problem : $"field '{field}': {problem}"))
    {
        Field = field;
        Problem = problem;
        ObjectId = objectId;
    }

    public string Field { get; }
    public string Problem { get; }

    /// <summary>The saved object the field belongs to, where there is one.</summary>
    public string? ObjectId { get; }

    /// <summary>The same problem, naming the saved object it was found in.</summary>
    public DataFileException About(string? objectId) => objectId is null ? this : new(Field, Problem, objectId);

    /// <summary>The same problem seen from further out: "[2]" inside "fields.costs" becomes "fields.costs[2]", and
    /// "fields.costs" inside "scenes.main[0]" becomes "scenes.main[0].fields.costs".</summary>
    public DataFileException Within(string outer) =>
        new(Field.Length == 0 || Field[0] == '[' ? outer + Field : outer + "." + Field, Problem, ObjectId);
}
