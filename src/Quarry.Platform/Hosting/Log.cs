namespace Quarry.Platform.Hosting;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: every line goes to standard error, to the log file when one is open, and to listeners. A log file
/// that cannot be opened or written is given up at its first failure, which <see cref="FileFailed"/> hears once; its
/// lines are dropped from then on and the game goes on.
/// </summary>
public sealed class Log : IDisposable
{
    private TextWriter? _file;
    private string _fileName = "";

    public event Action<LogLevel, string>? Written;

    /// <summary>Hears the one failure that closed the log file: the file's name and the problem.</summary>
    public Action<string, Exception>? FileFailed { get; set; }

    /// <summary>Lines at or above this level reach standard error (warnings and errors unless lowered); the file
    /// and listeners get everything.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public void OpenFile(string path)
    {
        _fileName = System.IO.Path.GetFileName(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (DataFolderFaults.IsWriteFailure(e)) { GiveUpFile(e); }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + message;
        if (level >= ConsoleLevel) Console.Error.WriteLine(line);
        if (_file is not null)
        {
            try { _file.WriteLine(line); }
            catch (Exception e) when (DataFolderFaults.IsWriteFailure(e)) { GiveUpFile(e); }
        }
        Written?.Invoke(level, message);
    }

    private void GiveUpFile(Exception problem)
    {
        var file = _file;
        _file = null;
        Close(file);
        FileFailed?.Invoke(_fileName, problem);
    }

    // Closing flushes what is still buffered, which fails again on a full disk.
    private static void Close(TextWriter? file)
    {
        try { file?.Dispose(); }
        catch (Exception e) when (DataFolderFaults.IsWriteFailure(e)) { }
    }

    public void Dispose()
    {
        Close(_file);
        _file = null;
    }
}
