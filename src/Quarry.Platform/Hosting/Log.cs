namespace Quarry.Platform.Hosting;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: every line goes to standard error, to the log file when one is open, and to listeners.</summary>
public sealed class Log : IDisposable
{
    private TextWriter? _file;

    public event Action<LogLevel, string>? Written;

    /// <summary>Lines at or above this level reach standard error (warnings and errors unless lowered); the file
    /// and listeners get everything.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public void OpenFile(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        _file = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + message;
        if (level >= ConsoleLevel) Console.Error.WriteLine(line);
        _file?.WriteLine(line);
        Written?.Invoke(level, message);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
