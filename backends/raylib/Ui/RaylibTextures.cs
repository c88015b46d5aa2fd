/*
 * Turns a resource name into a file path under the assets folder and remembers the result by name,
 * a missing file included, until Dispose unloads the textures.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>UI images by resource name ("Textures/Medal" is "Assets/Textures/Medal.png"), loaded once; none when the file is missing.</summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly string _assetsFolder;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public RaylibTextures(string assetsFolder) => _assetsFolder = assetsFolder;

    public Texture2D? Get(string resource)
    {
        if (_textures.TryGetValue(resource, out var texture)) return texture;
        // The trailing separator makes the prefix test stop at the folder's own name: "Assets2"
        // does not pass for "Assets", and a name that climbs out with ".." gives null.
        string root = Path.GetFullPath(_assetsFolder) + Path.DirectorySeparatorChar;
        string path = Path.GetFullPath(Path.Combine(_assetsFolder, resource.Replace('/', Path.DirectorySeparatorChar) + (Path.HasExtension(resource) ? "" : ".png")));
        texture = path.StartsWith(root, StringComparison.Ordinal) && File.Exists(path) ? Raylib_cs.Raylib.LoadTexture(path) : null;
        if (texture is { } t) Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        // Null is stored too, so a missing file is not looked for again.
        _textures[resource] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t) Raylib_cs.Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
