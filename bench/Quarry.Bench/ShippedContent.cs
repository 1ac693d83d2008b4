/*
 * Climbs from the program's base directory towards the root and returns the nearest content folder
 * that qualifies.
 */
namespace Quarry.Bench;

/// <summary>The repository's content folder, found above the benchmark's output folder.</summary>
internal static class ShippedContent
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // A content folder with no scenes folder inside is passed over and the climb goes on.
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
    }
}
