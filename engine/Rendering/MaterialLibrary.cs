/*
 * Loads materials on first request and hands the same instance to later callers, so a property
 * change shows wherever that material is used. Get looks in the cache, then reads the file; Add
 * puts code-made materials in the same cache. ApplyPalette recolours what is cached and keeps the
 * palette for later reads.
 */
using Engine.Application;

namespace Engine.Rendering;

/// <summary>Shared materials by path ("Materials/Block" is "Assets/Materials/Block.material"), each read once.</summary>
public sealed class MaterialLibrary
{
    public const string DefaultPath = "Materials/Default";

    private readonly ContentRoot? _content;
    private readonly Dictionary<string, Material> _cache = new(StringComparer.Ordinal);

    internal MaterialLibrary(ContentRoot? content) => _content = content;

    public IEnumerable<Material> loaded => _cache.Values;

    public Material Get(string path)
    {
        if (_cache.TryGetValue(path, out var m)) return m;
        // A file wins even for the default path; without one, only that path falls back to a plain
        // lit material. A throw leaves the cache untouched, so the next call tries again.
        m = _content is not null && _content.Exists(path + ".material") ? Read(path) : path == DefaultPath ? new Material(DefaultPath) : throw Missing(path);
        _cache[path] = m;
        return m;
    }

    /// <summary>Registers a material made in code under a path.</summary>
    public void Add(string path, Material material) => _cache[path] = material;

    /// <summary>The palette last applied; materials read later take its colours too.</summary>
    public Palette? palette { get; private set; }

    /// <summary>Writes the palette's colours into the shared materials that name them.</summary>
    public void ApplyPalette(Palette palette)
    {
        this.palette = palette;
        foreach (var m in _cache.Values) Apply(m, palette);
    }

    /// <summary>
    /// Colour names the palette lacks leave the property's current value in place.
    /// </summary>
    private static void Apply(Material m, Palette palette)
    {
        if (m.paletteColors is null) return;
        foreach (var (property, colourName) in m.paletteColors)
            if (palette.TryGetColor(colourName, out var c)) m.SetColor(property, c);
    }

    private ContentException Missing(string path) =>
        ContentException.Missing(_content is null ? path : _content.DisplayPath(_content.GetPath(path + ".material")));

    private Material Read(string path)
    {
        var full = _content!.GetPath(path + ".material");
        var display = _content.DisplayPath(full);
        var file = JsonContent.Deserialize<MaterialFile>(File.ReadAllText(full), display);
        // Additive implies transparent, so a file that sets only additive still gets both flags.
        var m = new Material(path, file.shader) { transparent = file.transparent || file.additive, additive = file.additive };
        foreach (var (k, v) in file.colors) m.SetColor(k, v);
        foreach (var (k, v) in file.floats) m.SetFloat(k, v);
        if (file.paletteColors.Count > 0) m.paletteColors = file.paletteColors;
        // Must follow the file's colours and the paletteColors assignment, so palette values
        // override those from the file.
        if (palette is not null) Apply(m, palette);
        if (file.shader is not (Material.LitShader or Material.UnlitShader))
            throw new ContentException(display, "shader", $"unknown shader \"{file.shader}\" (expected \"Lit\" or \"Unlit\")");
        return m;
    }
}
