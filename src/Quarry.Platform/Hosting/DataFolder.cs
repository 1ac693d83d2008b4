namespace Quarry.Platform.Hosting;

/// <summary>Where settings, saves and the log live: --data-dir, else QUARRY_DATA_DIR, else $XDG_DATA_HOME/quarry.</summary>
public static class DataFolder
{
    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrEmpty(commandLine)) return Path.GetFullPath(commandLine);
        var fromEnvironment = Environment.GetEnvironmentVariable("QUARRY_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "quarry");
    }
}
