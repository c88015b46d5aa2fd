using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// A shader name and its named properties (colours and floats). The lit shader reads "_BaseColor" (alpha is the
/// opacity of transparent materials), "_EmissionColor" (added light, may exceed 1) and "_WhiteEmissive" (0 to 1,
/// a white glow). Property ids come from <see cref="PropertyToID"/>; use them in per-frame code.
/// </summary>
public sealed class Material
{
    public const string LitShader = "Lit";
    public const string UnlitShader = "Unlit";

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int _nextId;

    public static readonly int BaseColorId = PropertyToID("_BaseColor");
    public static readonly int EmissionColorId = PropertyToID("_EmissionColor");
    public static readonly int WhiteEmissiveId = PropertyToID("_WhiteEmissive");

    private readonly Dictionary<int, Color> _colors = [];
    private readonly Dictionary<int, float> _floats = [];
    private Color _baseColor = Color.White;
    private Color _emission = Color.Black;
    private float _whiteEmissive;

    public Material(string name, string shader = LitShader)
    {
        this.name = name;
        this.shader = shader;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        transparent = source.transparent;
        additive = source.additive;
        paletteColors = source.paletteColors;
        _baseColor = source._baseColor;
        _emission = source._emission;
        _whiteEmissive = source._whiteEmissive;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    /// <summary>The id of a property name, the same for the whole run.</summary>
    public static int PropertyToID(string name) => Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextId));

    public string name { get; set; }

    public string shader { get; set; }

    /// <summary>Drawn after the opaque objects, back to front, blended by the base colour's alpha.</summary>
    public bool transparent { get; set; }

    /// <summary>Transparent and adding its light (glows, halos).</summary>
    public bool additive { get; set; }

    /// <summary>Property name to palette colour name, applied when a palette is set (shared materials).</summary>
    public IReadOnlyDictionary<string, string>? paletteColors { get; set; }

    /// <summary>Bumped by every property change.</summary>
    public int version { get; private set; }

    public Color color
    {
        get => _baseColor;
        set => SetColor(BaseColorId, value);
    }

    public Color baseColor => _baseColor;

    public Color emissionColor => _emission;

    public float whiteEmissive => _whiteEmissive;

    public bool HasProperty(int id) => id == BaseColorId || id == EmissionColorId || id == WhiteEmissiveId || _colors.ContainsKey(id) || _floats.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    public void SetColor(string name, Color value) => SetColor(PropertyToID(name), value);

    public void SetColor(int id, Color value)
    {
        if (id == BaseColorId) _baseColor = value;
        else if (id == EmissionColorId) _emission = value;
        else _colors[id] = value;
        version++;
    }

    public Color GetColor(string name) => GetColor(PropertyToID(name));

    public Color GetColor(int id)
    {
        if (id == BaseColorId) return _baseColor;
        if (id == EmissionColorId) return _emission;
        return _colors.TryGetValue(id, out var c) ? c : Color.Black;
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyToID(name), value);

    public void SetFloat(int id, float value)
    {
        if (id == WhiteEmissiveId) _whiteEmissive = value;
        else _floats[id] = value;
        version++;
    }

    public float GetFloat(string name) => GetFloat(PropertyToID(name));

    public float GetFloat(int id)
    {
        if (id == WhiteEmissiveId) return _whiteEmissive;
        return _floats.TryGetValue(id, out var f) ? f : 0f;
    }

    public override string ToString() => $"{name} ({shader})";
}
