namespace Quarry.Platform.Hosting;

/// <summary>Where settings, saves and the log live: --data-dir, else QUARRY_DATA_DIR, else $XDG_DATA_HOME/quarry.</summary>
public static class DataFolder
{
    public static string Resolve(string? commandLine) => Chosen(commandLine) ?? PlayersOwn();

    /// <summary>The folder the run was told to use (--data-dir, else QUARRY_DATA_DIR), or null when it was told none.</summary>
    public static string? Chosen(string? commandLine)
    {
        var chosen = string.IsNullOrEmpty(commandLine) ? Environment.GetEnvironmentVariable("QUARRY_DATA_DIR") : commandLine;
        return string.IsNullOrEmpty(chosen) ? null : Path.GetFullPath(chosen);
    }

    private static string PlayersOwn()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "quarry");
    }
}
