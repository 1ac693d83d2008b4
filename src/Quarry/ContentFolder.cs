namespace Quarry.Desktop;

/// <summary>Finds the content folder: the one given, else the nearest content/ with scenes in it, beside or above the program or the working folder.</summary>
public static class ContentFolder
{
    public static string? Find(string? given)
    {
        if (given is not null) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        return null;
    }
}
