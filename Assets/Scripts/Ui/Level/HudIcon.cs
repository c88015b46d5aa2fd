using System.Numerics;
using Engine.Ui;

namespace Game.Ui.Level;

/// <summary>
/// A small flat icon of the HUD drawn as a mesh in the element's text colour: "play", "pause", "rewind", "forward",
/// "next", "menu", "zoom", "speaker", "mute", "launch", "reset", "lock", "check". An icon that is no text keeps its
/// look when the replay menu writes its speed into every text it holds.
/// </summary>
public class HudIcon : VisualElement
{
    public const string UssClassName = "hud-icon";

    private HudIconShape _shape = HudIconShape.Play;

    public HudIcon()
    {
        AddToClassList(UssClassName);
        pickingMode = PickingMode.Ignore;
        generateVisualContent = GenerateVisualContent;
    }

    public HudIconShape shape
    {
        get => _shape;
        set
        {
            if (_shape == value) return;
            _shape = value;
            MarkDirtyRepaint();
        }
    }

    protected override void ApplyAttributes(UiAttributes attributes)
    {
        ArgumentNullException.ThrowIfNull(attributes);
        base.ApplyAttributes(attributes);
        if (!attributes.TryGet("shape", out string? text)) return;
        if (Enum.TryParse<HudIconShape>(text, ignoreCase: true, out var parsed)) shape = parsed;
        else attributes.Warn("shape", "expected one of " + string.Join(", ", Enum.GetNames<HudIconShape>()));
    }

    private void GenerateVisualContent(MeshGenerationContext context)
    {
        var box = contentRect;
        if (box.width < 0.1f || box.height < 0.1f) return;
        var geometry = HudIconGeometry.Of(_shape);
        // the icon keeps its proportions, centred in the box
        float side = MathF.Min(box.width, box.height);
        var origin = new Vector2(box.x + (box.width - side) / 2f, box.y + (box.height - side) / 2f);
        var tint = Color32.FromColor(resolvedStyle.color);
        var mesh = context.Allocate(geometry.points.Length, geometry.indices.Length);
        foreach (var p in geometry.points)
            mesh.SetNextVertex(new UiVertex { position = new Vector3(origin + p * side, UiVertex.NearZ), tint = tint });
        mesh.SetAllIndices(geometry.indices);
    }
}
