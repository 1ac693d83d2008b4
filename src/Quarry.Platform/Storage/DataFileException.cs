namespace Quarry.Platform.Storage;

/// <summary>A stored file whose content cannot be used: the field at fault (a JSON path such as "ints.level") and why.</summary>
internal sealed class DataFileException : Exception
{
    public DataFileException(string field, string problem)
        : base(field.Length == 0 ? problem : $"field '{field}': {problem}")
    {
        Field = field;
        Problem = problem;
    }

    public string Field { get; }
    public string Problem { get; }

    /// <summary>The same problem seen from further out: "[2]" inside "fields.costs" becomes "fields.costs[2]", and
    /// "fields.costs" inside "scenes.main[0]" becomes "scenes.main[0].fields.costs".</summary>
    public DataFileException Within(string outer) =>
        new(Field.Length == 0 || Field[0] == '[' ? outer + Field : outer + "." + Field, Problem);
}
