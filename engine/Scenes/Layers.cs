/*
 * Keeps layer names by index and a collision table with one 32-bit row per layer, where bit b of
 * row a tells whether a and b collide. Every pair collides at first, and Load switches off the
 * pairs its file lists. Load reads the names before the pairs, because pairs are written as names
 * and looked up through NameToLayer.
 */
using System.Text.Json;
using Engine.Application;

namespace Engine.Scenes;

/// <summary>
/// Named layers (up to 32) and which pairs collide, read from "Assets/Settings/Layers.json".
/// Layer 0 is "Default".
/// </summary>
public sealed class Layers
{
    /// <summary>
    /// One bit per layer has to fit the 32-bit rows and masks, so this cannot grow without widening
    /// them.
    /// </summary>
    public const int Count = 32;
    /// <summary>
    /// Slots without a name stay null, which LayerToName hands on.
    /// </summary>
    private readonly string[] _names = new string[Count];
    private readonly uint[] _collides = new uint[Count];

    public Layers()
    {
        _names[0] = "Default";
        for (int i = 0; i < Count; i++) _collides[i] = uint.MaxValue;
    }

    public string? LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : null;

    /// <summary>-1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        // If two layers share a name, the lower index is returned.
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// Unknown names add no bit, and no names give 0. Layers 0 and 3 give 1 | 8 = 9; layer 31 sets
    /// the sign bit, so the mask is negative and should be tested with != 0, not &gt; 0.
    /// </summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// Unlike LayerToName, this throws for an index outside 0 to 31.
    /// </summary>
    public void SetName(int layer, string name) => _names[layer] = name;

    public bool Collide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    /// <summary>
    /// Both rows are written so that the order of a and b does not matter: switching off 1 and 3
    /// clears bit 3 of row 1 and bit 1 of row 3.
    /// </summary>
    public void SetCollide(int a, int b, bool collide)
    {
        if (collide) { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        else { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
    }

    /// <summary>Bit mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public uint CollisionMask(int layer) => _collides[layer];

    /// <summary>
    /// { "layers": ["Default", "TransparentFX", ...], "ignoreCollisions": [["Block", "MovableBlock"], ...] }.
    /// </summary>
    public static Layers Load(ContentRoot content, string relative = "Settings/Layers.json")
    {
        var layers = new Layers();
        // A missing file is not an error: only "Default" is named and everything collides.
        if (!content.Exists(relative)) return layers;
        var full = content.GetPath(relative);
        var display = content.DisplayPath(full);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(full), JsonContent.documentOptions); }
        catch (JsonException e) { throw JsonContent.Error(display, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(display, "$", "expected an object with \"layers\" and \"ignoreCollisions\"");
            if (root.TryGetProperty("layers", out var names))
            {
                if (names.ValueKind != JsonValueKind.Array) throw new ContentException(display, "layers", "expected an array of layer names");
                int i = 0;
                foreach (var n in names.EnumerateArray())
                {
                    if (i >= Count) throw new ContentException(display, "layers", $"at most {Count} layers");
                    if (n.ValueKind != JsonValueKind.String) throw new ContentException(display, $"layers[{i}]", "expected a layer name");
                    // The place in the array is the layer index, so the first entry replaces
                    // "Default" in slot 0.
                    layers._names[i++] = n.GetString()!;
                }
            }
            if (root.TryGetProperty("ignoreCollisions", out var pairs))
            {
                if (pairs.ValueKind != JsonValueKind.Array) throw new ContentException(display, "ignoreCollisions", "expected an array of pairs of layer names");
                int i = 0;
                foreach (var pair in pairs.EnumerateArray())
                {
                    var place = $"ignoreCollisions[{i++}]";
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                        || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                        throw new ContentException(display, place, "expected a pair of layer names");
                    int a = layers.NameToLayer(pair[0].GetString()!);
                    int b = layers.NameToLayer(pair[1].GetString()!);
                    if (a < 0 || b < 0) throw new ContentException(display, place, "unknown layer name");
                    // A pair that names one layer twice stops that layer from colliding with
                    // itself.
                    layers.SetCollide(a, b, false);
                }
            }
        }
        return layers;
    }
}
