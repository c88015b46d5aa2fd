/*
 * Parses OBJ text in one pass, collecting positions, normals and texture coordinates in lists and
 * turning each face into vertices and triangles as soon as it is met. A face can therefore refer
 * only to elements listed above it. Malformed input raises a ContentException that carries the
 * display path and the place, so a partly read mesh is not returned.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Reads the subset of Wavefront OBJ our shaped blocks use: "v", "vn", "vt" and polygon "f" lines (fans are split
/// into triangles); faces without normals get their flat face normal. Other statements are ignored.
/// </summary>
public static class ObjMeshReader
{
    public static Mesh Read(string text, string name, string displayPath)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var b = new MeshBuilder();
        var corners = new List<(int v, int t, int n)>();
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            // Trimming also removes the carriage return that Windows line endings leave after the
            // split.
            var line = raw.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string place = "line " + lineNumber.ToString(CultureInfo.InvariantCulture);
            switch (parts[0])
            {
                case "v": positions.Add(ReadVector3(parts, displayPath, place)); break;
                case "vn": normals.Add(Vector3.Normalize(ReadVector3(parts, displayPath, place))); break;
                case "vt":
                    if (parts.Length < 3) throw new ContentException(displayPath, place, "expected \"vt u v\"");
                    uvs.Add(new Vector2(Number(parts[1], displayPath, place), Number(parts[2], displayPath, place)));
                    break;
                case "f":
                    if (parts.Length < 4) throw new ContentException(displayPath, place, "a face needs at least three corners");
                    corners.Clear();
                    for (int i = 1; i < parts.Length; i++) corners.Add(ReadCorner(parts[i], positions.Count, uvs.Count, normals.Count, displayPath, place));
                    AddFace(b, corners, positions, uvs, normals, displayPath, place);
                    break;
            }
        }
        // Vertices come only from faces, so a file with positions but no "f" line ends here too.
        if (b.count == 0) throw new ContentException(displayPath, "file", "the mesh has no faces");
        // The builder narrows indices to 16 bits without checking, so an oversized mesh has to be
        // rejected before it is built.
        if (b.count > Mesh.MaxVertices) throw new ContentException(displayPath, "file", $"the mesh has more than {Mesh.MaxVertices} vertices");
        return b.Build(name);
    }

    private static void AddFace(MeshBuilder b, List<(int v, int t, int n)> corners, List<Vector3> p, List<Vector2> t, List<Vector3> n, string file, string place)
    {
        // The first three corners set the flat normal for the whole polygon; corners that name
        // their own normal do not use it.
        var flat = Vector3.Cross(p[corners[1].v] - p[corners[0].v], p[corners[2].v] - p[corners[0].v]);
        if (flat.LengthSquared() < 1e-20f) throw new ContentException(file, place, "the face is degenerate (its first three corners are on one line)");
        flat = Vector3.Normalize(flat);
        int first = -1, previous = -1;
        // Builds a fan around the first corner: corners 0, 1, 2, 3 give triangles 0 1 2 and 0 2 3,
        // which suits convex polygons. Each corner adds a new vertex, so a cube of six quads has
        // 24.
        for (int i = 0; i < corners.Count; i++)
        {
            var (vi, ti, ni) = corners[i];
            // OBJ faces wind counter-clockwise seen from outside, as our meshes do; the flat normal follows it.
            int index = b.Add(p[vi], ni >= 0 ? n[ni] : flat, ti >= 0 ? t[ti] : Vector2.Zero);
            if (i == 0) first = index;
            else if (i >= 2) b.Triangle(first, previous, index);
            previous = index;
        }
    }

    /// <summary>
    /// Accepts "v", "v/t", "v//n" and "v/t/n", with -1 for an absent part: "3//2" gives (2, -1, 1).
    /// </summary>
    private static (int, int, int) ReadCorner(string text, int vCount, int tCount, int nCount, string file, string place)
    {
        var s = text.Split('/');
        int v = Index(s[0], vCount, "vertex", file, place);
        int t = s.Length > 1 && s[1].Length > 0 ? Index(s[1], tCount, "texture coordinate", file, place) : -1;
        int n = s.Length > 2 && s[2].Length > 0 ? Index(s[2], nCount, "normal", file, place) : -1;
        return (v, t, n);
    }

    /// <summary>
    /// Converts an OBJ number to a list index. Positive numbers count from 1 and negative ones back
    /// from the latest element: with 8 read so far, 1 gives 0 and -1 gives 7. Zero and numbers
    /// outside the list throw.
    /// </summary>
    private static int Index(string text, int count, string what, string file, string place)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw new ContentException(file, place, $"\"{text}\" is not a {what} number");
        int index = i > 0 ? i - 1 : count + i;
        if (index < 0 || index >= count) throw new ContentException(file, place, $"{what} {i} does not exist (there are {count})");
        return index;
    }

    /// <summary>
    /// Serves both "v" and "vn"; values after the third are ignored.
    /// </summary>
    private static Vector3 ReadVector3(string[] parts, string file, string place)
    {
        if (parts.Length < 4) throw new ContentException(file, place, $"expected \"{parts[0]} x y z\"");
        return new Vector3(Number(parts[1], file, place), Number(parts[2], file, place), Number(parts[3], file, place));
    }

    /// <summary>
    /// The invariant culture reads "0.5" alike under every system locale; NaN and infinities are
    /// refused because they would spread through the geometry.
    /// </summary>
    private static float Number(string text, string file, string place) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new ContentException(file, place, $"\"{text}\" is not a number");
}
