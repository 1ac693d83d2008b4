namespace Quarry.Platform.Hosting;

/// <summary>
/// Keeps a data folder that cannot be written to one warning, however many of its files fail and however often: the
/// first failure names the folder and the reason, later ones stay quiet, and the first write that works again says so
/// on one info line (a later failure warns again). Meanwhile settings and saves stay in memory and are tried again;
/// log lines that cannot be written are dropped.
/// </summary>
public sealed class DataFolderFaults
{
    private readonly Log _log;
    private readonly string? _folder;

    public DataFolderFaults(Log log, string? folder)
    {
        _log = log;
        _folder = folder;
    }

    /// <summary>True from a failed write until the next write that works.</summary>
    public bool Failing { get; private set; }

    /// <summary>A write of <paramref name="file"/> into the data folder failed with <paramref name="problem"/>.</summary>
    public void Failed(string file, Exception problem)
    {
        if (Failing) return;
        // Set first: the warning itself goes to the log file, which may be the very file that fails.
        Failing = true;
        _log.Warning($"data folder '{_folder}' cannot be written ({Reason(file, problem)}); settings and saves are kept in memory and tried again");
    }

    /// <summary>A write into the data folder worked.</summary>
    public void Written()
    {
        if (!Failing) return;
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
        return $"{file}: {problem.Message}";
    }
}
