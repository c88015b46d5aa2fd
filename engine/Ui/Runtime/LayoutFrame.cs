using System.Numerics;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// The anchored 2D frame of a UI node: a rectangle placed in its parent's frame (the nearest ancestor node that has
/// one, else the whole panel) by two anchors, a pivot, an anchored position and a size delta. Units are the panel's
/// (screen pixels divided by the panel's scale), origin top-left, y down. A <see cref="UiDocument"/> on the same node
/// lays its root out in this rectangle instead of the whole screen, so moving <see cref="anchoredPosition"/> moves the
/// document; the change is taken at the end of the frame's late step, before the UI lays out.
/// </summary>
/// <remarks>
/// Anchors are fractions of the parent's rectangle: (0, 0) its top-left corner, (1, 1) its bottom-right. Between the
/// anchors the frame stretches with the parent, plus <see cref="sizeDelta"/>; the pivot, a fraction of the frame's own
/// size, sits at the point between the anchors that the pivot names, moved by <see cref="anchoredPosition"/>.
/// </remarks>
public sealed class LayoutFrame : Component
{
    private UiRect? _applied;

    /// <summary>The parent's point of the frame's top-left anchor.</summary>
    [SceneData] public Vector2 anchorMin = Vector2.Zero;

    /// <summary>The parent's point of the frame's bottom-right anchor.</summary>
    [SceneData] public Vector2 anchorMax = Vector2.One;

    /// <summary>The point of the frame that <see cref="anchoredPosition"/> places, as a fraction of its size.</summary>
    [SceneData] public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Where the pivot sits, from its reference point between the anchors, in panel units.</summary>
    [SceneData] public Vector2 anchoredPosition;

    /// <summary>The frame's size beyond the distance between its anchors, in panel units.</summary>
    [SceneData] public Vector2 sizeDelta;

    /// <summary>The panel settings whose panel measures the frame (that of the node's document, when it has one).</summary>
    [SceneData] public string panelSettings = UiModule.DefaultPanelSettings;

    /// <summary>The size of the whole panel, the screen in panel units.</summary>
    public Vector2 panelSize
    {
        get
        {
            var document = GetComponent<UiDocument>();
            if (document?.panel is { } panel) return panel.size;
            return services.TryGet<UiModule>()?.GetPanel(panelSettings).size ?? Vector2.Zero;
        }
    }

    /// <summary>The rectangle this frame is placed in: the parent frame's, or the whole panel.</summary>
    public UiRect parentRect
    {
        get
        {
            var parent = node.parent?.GetComponentInParent<LayoutFrame>(includeInactive: true);
            if (parent is not null) return parent.rect;
            var size = panelSize;
            return new UiRect(0, 0, size.X, size.Y);
        }
    }

    /// <summary>The frame's rectangle in panel units.</summary>
    public UiRect rect => Place(parentRect, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

    /// <summary>The rectangle of a frame in a parent rectangle.</summary>
    public static UiRect Place(UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var min = parent.position + anchorMin * parent.size;
        var max = parent.position + anchorMax * parent.size;
        var size = max - min + sizeDelta;
        var pivotPoint = Vector2.Lerp(min, max, pivot) + anchoredPosition;
        var topLeft = pivotPoint - pivot * size;
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();

    protected internal override void OnDisable()
    {
        _applied = null;
        GetComponent<UiDocument>()?.Place(null);
    }

    /// <summary>Places the node's document in the frame now, when the frame moved since it was last placed.</summary>
    public void Apply()
    {
        var document = GetComponent<UiDocument>();
        if (document is null) return;
        var r = rect;
        if (_applied == r && document.placement == r) return;
        _applied = r;
        document.Place(r);
    }
}
