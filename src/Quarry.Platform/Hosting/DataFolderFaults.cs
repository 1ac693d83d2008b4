namespace Quarry.Platform.Hosting;

/// <summary>
/// Keeps a data folder that cannot be written to one warning, however many of its files fail and however often: the
/// first failure names the folder and the reason, later ones stay quiet, and once every file that failed has been
/// written again one info line says so (a later failure warns again). Meanwhile settings and saves stay in memory and
/// are tried again; log lines that cannot be written are dropped.
/// </summary>
public sealed class DataFolderFaults
{
    private readonly Log _log;
    private readonly string? _folder;
    // The files whose last write failed: a small one that still fits must not end the warning for a big one that does not.
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);

    public DataFolderFaults(Log log, string? folder)
    {
        _log = log;
        _folder = folder;
    }

    /// <summary>
    /// What a write into the folder throws when the system refuses it: an I/O error (a full disk, a read-only folder),
    /// access denied, or a file past the size limit (which .NET reports as an argument out of range).
    /// </summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    /// <summary>True from the warning until every file tried again has been written.</summary>
    public bool Failing { get; private set; }

    /// <summary>
    /// A write of <paramref name="file"/> into the data folder failed with <paramref name="problem"/>. A file that is
    /// <paramref name="triedAgain"/> keeps the warning standing until it is written; the log, given up, does not.
    /// </summary>
    public void Failed(string file, Exception problem, bool triedAgain = true)
    {
        if (triedAgain) _failing.Add(file);
        if (Failing) return;
        // Set first: the warning itself goes to the log file, which may be the very file that fails.
        Failing = true;
        _log.Warning($"data folder '{_folder}' cannot be written ({Reason(file, problem)}); settings and saves are kept in memory and tried again");
    }

    /// <summary>A write of <paramref name="file"/> into the data folder worked.</summary>
    public void Written(string file)
    {
        if (!_failing.Remove(file) || _failing.Count > 0 || !Failing) return;
        Failing = false;
        _log.Info($"data folder '{_folder}' can be written again");
    }

    // The system's own words for a folder that is a file, or lies under one, name neither; say it plainly.
    private string Reason(string file, Exception problem)
    {
        if (_folder is not null)
        {
            if (File.Exists(_folder)) return "it is a file";
            for (var up = Path.GetDirectoryName(_folder); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"it lies under the file '{up}'";
        }
        return problem is ArgumentOutOfRangeException ? $"{file}: the file would pass the size limit" : $"{file}: {problem.Message}";
    }
}
