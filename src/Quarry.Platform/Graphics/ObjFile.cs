/*
 * Reads the text in one pass, collecting positions, uvs and normals in separate lists that face
 * lines then index. Corner and Index turn each face corner into a zero-based triple, and each
 * distinct triple becomes one output vertex. The mesh is assembled only after the last line. Lines
 * with other keywords are skipped, while bad numbers or indices raise a ContentException naming
 * the line.
 */
using System.Globalization;
using System.Numerics;
using Quarry.Platform.Content;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Reads Wavefront OBJ geometry: positions, uvs, normals and polygon faces (fanned into triangles); each "usemtl"
/// starts a new submesh. OBJ files are right-handed, so X is mirrored and the winding reversed on the way in.
/// Faces without normals get smooth ones.
/// </summary>
public static class ObjFile
{
    public static Mesh Read(TextReader reader, string file, string name)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        // Keyed by (position, uv, normal), with -1 for an absent part. Corners share a vertex only
        // when all three agree, so a cube with 8 positions and one normal per face ends up with 24
        // vertices.
        var vertices = new Dictionary<(int, int, int), int>();
        var outPositions = new List<Vector3>();
        var outUvs = new List<Vector2>();
        var outNormals = new List<Vector3>();
        var submeshes = new List<List<int>> { new() };
        bool missingNormals = false;
        int lineNumber = 0;

        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNumber++;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            string where = $"line {lineNumber}";
            switch (parts[0])
            {
                // Positions and normals must both have X negated, or the lighting would not fit
                // the mirrored shape. Numbers beyond the third are ignored.
                case "v": var p = Floats(parts, 3, file, where); positions.Add(new Vector3(-p[0], p[1], p[2])); break;
                case "vn": var n = Floats(parts, 3, file, where); normals.Add(new Vector3(-n[0], n[1], n[2])); break;
                case "vt": var t = Floats(parts, 2, file, where); uvs.Add(new Vector2(t[0], t[1])); break;
                // A new submesh opens only once the current one has triangles, so a leading or
                // repeated "usemtl" adds no empty one. The material name is not read, and
                // returning to an earlier material starts another submesh.
                case "usemtl": if (submeshes[^1].Count > 0) submeshes.Add(new List<int>()); break;
                case "f":
                    if (parts.Length < 4) throw new ContentException(file, null, where, "a face needs at least 3 corners");
                    // The fan starts at the first corner: corners 0, 1, 2, 3 give the triangles
                    // (0, 2, 1) and (0, 3, 2).
                    var corners = new int[parts.Length - 1];
                    for (int i = 1; i < parts.Length; i++)
                    {
                        // The counts are those reached so far, so a face can use only data from
                        // earlier lines, and negative indices count back from this line.
                        var key = Corner(parts[i], positions.Count, uvs.Count, normals.Count, file, where);
                        if (!vertices.TryGetValue(key, out var index))
                        {
                            index = outPositions.Count;
                            vertices[key] = index;
                            outPositions.Add(positions[key.Item1]);
                            outUvs.Add(key.Item2 >= 0 ? uvs[key.Item2] : Vector2.Zero);
                            outNormals.Add(key.Item3 >= 0 ? normals[key.Item3] : Vector3.Zero);
                            missingNormals |= key.Item3 < 0;
                        }
                        corners[i - 1] = index;
                    }
                    // Mirroring X turned the file's counter-clockwise fronts clockwise-from-behind: reverse each triangle.
                    for (int i = 1; i + 1 < corners.Length; i++) submeshes[^1].AddRange([corners[0], corners[i + 1], corners[i]]);
                    break;
            }
        }
        if (outPositions.Count == 0) throw new ContentException(file, null, null, "the file has no faces");
        // Only the last submesh can be empty, left by a "usemtl" with no faces after it.
        if (submeshes.Count > 1 && submeshes[^1].Count == 0) submeshes.RemoveAt(submeshes.Count - 1);

        // Vertices go in first because the mesh checks uvs, normals and triangle indices against
        // their count; likewise the submesh count must be set before SetTriangles.
        var mesh = new Mesh(name) { Vertices = outPositions.ToArray() };
        mesh.Uv = outUvs.ToArray();
        mesh.SubMeshCount = submeshes.Count;
        for (int i = 0; i < submeshes.Count; i++) mesh.SetTriangles(submeshes[i].ToArray(), i);
        // A single corner without a normal discards the file's normals for the whole mesh.
        // Recalculation needs the triangles already set, and vertices split by differing uvs are
        // not smoothed together.
        if (missingNormals) mesh.RecalculateNormals();
        else mesh.Normals = outNormals.ToArray();
        return mesh;
    }

    /// <summary>
    /// With enough entries, "3/1/2" gives (2, 0, 1), "3//2" gives (2, -1, 1) and "3" gives (2, -1,
    /// -1).
    /// </summary>
    private static (int, int, int) Corner(string text, int positions, int uvs, int normals, string file, string where)
    {
        var fields = text.Split('/');
        int p = Index(fields[0], positions, file, where, "position");
        int t = fields.Length > 1 && fields[1].Length > 0 ? Index(fields[1], uvs, file, where, "uv") : -1;
        int n = fields.Length > 2 && fields[2].Length > 0 ? Index(fields[2], normals, file, where, "normal") : -1;
        return (p, t, n);
    }

    // OBJ counts from 1; negative indices count back from the latest.
    private static int Index(string text, int count, string file, string where, string what)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index == 0)
            throw new ContentException(file, null, where, $"'{text}' is not a {what} index");
        // With 8 entries, 1 and -8 both resolve to 0, 8 and -1 to 7, while 9 and -9 are rejected
        // below.
        int resolved = index > 0 ? index - 1 : count + index;
        if (resolved < 0 || resolved >= count) throw new ContentException(file, null, where, $"{what} {index} does not exist");
        return resolved;
    }

    /// <summary>
    /// Values start at parts[1], after the keyword. Parsing is culture-invariant, so the decimal
    /// point works whatever the machine's locale.
    /// </summary>
    private static float[] Floats(string[] parts, int count, string file, string where)
    {
        if (parts.Length < count + 1) throw new ContentException(file, null, where, $"expected {count} numbers");
        var values = new float[count];
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                throw new ContentException(file, null, where, $"'{parts[i + 1]}' is not a number");
            else ContentJson.Checked(values[i], file, where);
        return values;
    }
}
