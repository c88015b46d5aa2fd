using System.Numerics;
using Engine;
using Engine.Ui;

namespace Kestrelworks.Ui;

/// <summary>
/// Fills its content box with a two-colour linear gradient read from the sheets: "--gradient-from",
/// "--gradient-to" and "--gradient-direction" (Horizontal or Vertical, any case; anything else is horizontal).
/// </summary>
public class GradientElement : VisualElement
{
    // every instance writes its quad here and copies it into the draw list at once; one per UI thread, so
    // runtimes on other threads (parallel tests, tools) never write into each other's quad
    [ThreadStatic] private static UiVertex[]? _vertices;
    private static readonly ushort[] _indices = [0, 1, 2, 2, 3, 0];
    private static readonly CustomStyleProperty<Color> _gradientFromProperty = new("--gradient-from");
    private static readonly CustomStyleProperty<Color> _gradientToProperty = new("--gradient-to");
    private static readonly CustomStyleProperty<string> _gradientDirectionProperty = new("--gradient-direction");

    private static readonly GradientDirection[] _directions = Enum.GetValues<GradientDirection>();
    private static readonly string[] _directionNames = Array.ConvertAll(_directions, d => d.ToString());

    private GradientDirection _gradientDirection = GradientDirection.Horizontal;
    private Color _gradientFrom;
    private Color _gradientTo;

    public GradientElement()
    {
        generateVisualContent = GenerateVisualContent;
        RegisterCallback<CustomStyleResolvedEvent>(OnStylesResolved);
    }

    public GradientDirection gradientDirection => _gradientDirection;
    public Color gradientFrom => _gradientFrom;
    public Color gradientTo => _gradientTo;

    private void OnStylesResolved(CustomStyleResolvedEvent evt)
    {
        var custom = evt.customStyle;
        custom.TryGetValue(_gradientFromProperty, out var from);
        custom.TryGetValue(_gradientToProperty, out var to);
        var direction = custom.TryGetValue(_gradientDirectionProperty, out string text) ? ParseDirection(text) : GradientDirection.Horizontal;
        if (from == _gradientFrom && to == _gradientTo && direction == _gradientDirection) return;
        _gradientFrom = from;
        _gradientTo = to;
        _gradientDirection = direction;
        MarkDirtyRepaint();
    }

    /// <summary>A direction name in any case; anything else is horizontal.</summary>
    public static GradientDirection ParseDirection(string? text)
    {
        var trimmed = (text ?? "").AsSpan().Trim();
        for (int i = 0; i < _directions.Length; i++)
            if (trimmed.Equals(_directionNames[i], StringComparison.OrdinalIgnoreCase)) return _directions[i];
        return GradientDirection.Horizontal;
    }

    private void GenerateVisualContent(MeshGenerationContext context)
    {
        var box = contentRect;
        float w = box.width, h = box.height;
        if (w < 0.1f || h < 0.1f) return;

        var vertices = _vertices ??= new UiVertex[4];
        var from = Color32.FromColor(_gradientFrom);
        var to = Color32.FromColor(_gradientTo);
        bool vertical = _gradientDirection == GradientDirection.Vertical;
        vertices[0].tint = vertical ? to : from;
        vertices[1].tint = from;
        vertices[2].tint = vertical ? from : to;
        vertices[3].tint = to;

        vertices[0].position = new Vector3(0, h, UiVertex.NearZ);
        vertices[1].position = new Vector3(0, 0, UiVertex.NearZ);
        vertices[2].position = new Vector3(w, 0, UiVertex.NearZ);
        vertices[3].position = new Vector3(w, h, UiVertex.NearZ);

        var mesh = context.Allocate(vertices.Length, _indices.Length);
        mesh.SetAllVertices(vertices);
        mesh.SetAllIndices(_indices);
    }
}
