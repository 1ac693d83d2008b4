/*
 * Turns a content path into a mesh. Load first tries the built-in shapes, then picks a reader by
 * file extension; the full path serves only to reach the disk, while the relative path drives
 * every choice and names the content in errors. Nothing is kept between calls, so loading the same
 * file twice reads it twice.
 */
using System.Text.Json;
using Quarry.Platform.Content;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Loads meshes by content path: "primitives/cube" (and the other <see cref="PrimitiveType"/> names, in lower case)
/// are built in, ".obj" files are read as geometry, ".json" files describe a procedural mesh (see <see cref="ProceduralMeshFile"/>).
/// </summary>
public static class MeshFile
{
    public const string PrimitiveFolder = "primitives/";

    public static string PrimitivePath(PrimitiveType type) => PrimitiveFolder + type.ToString().ToLowerInvariant();

    public static Mesh Load(string fullPath, string relativePath)
    {
        // A real file under this folder wins over the built-in shape of the same path, and then
        // needs a known extension like any other.
        if (relativePath.StartsWith(PrimitiveFolder, StringComparison.Ordinal) && !File.Exists(fullPath))
        {
            var name = relativePath[PrimitiveFolder.Length..];
            // The match is exact: "primitives/cube" is found, "primitives/Cube" falls through to
            // the exception.
            foreach (var type in Enum.GetValues<PrimitiveType>())
                if (PrimitivePath(type) == relativePath) return PrimitiveMeshes.Create(type);
            throw new ContentException(relativePath, null, null, $"no built-in shape '{name}'; try {string.Join(", ", Enum.GetNames<PrimitiveType>().Select(n => n.ToLowerInvariant()))}");
        }
        if (!File.Exists(fullPath)) throw new ContentException(relativePath, null, null, "file not found");
        var extension = Path.GetExtension(relativePath).ToLowerInvariant();
        return extension switch
        {
            ".obj" => ReadObj(fullPath, relativePath),
            ".json" => ReadProcedural(fullPath, relativePath),
            _ => throw new ContentException(relativePath, null, null, $"meshes are .obj or .json files or built-in shapes, not '{extension}'"),
        };
    }

    private static Mesh ReadProcedural(string fullPath, string relativePath)
    {
        // The document is disposed on return, so the mesh must not hold on to its JSON elements.
        using var document = ContentJson.Parse(File.ReadAllBytes(fullPath), relativePath);
        return ProceduralMeshFile.Read(document.RootElement, relativePath);
    }

    private static Mesh ReadObj(string fullPath, string relativePath)
    {
        using var reader = new StreamReader(fullPath);
        return ObjFile.Read(reader, relativePath, Path.GetFileNameWithoutExtension(relativePath));
    }
}
