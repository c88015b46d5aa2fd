using System.Numerics;

namespace Engine.Ui;

// What the panel's style, layout and drawing passes keep on each element between frames.
public partial class VisualElement
{
    internal bool _styleDirty = true;
    internal bool _styleResolvedOnce;
    internal readonly ComputedStyle _target = new();
    internal readonly ComputedStyle _current = new();
    // the custom properties the element sees: its own set when its rules add some, else its parent's (shared)
    internal Dictionary<string, string>? _customProperties;
    internal Dictionary<string, string>? _ownCustomProperties;

    // what the last resolution was computed from: the rules in cascade order and the inline style's version
    internal StyleRule?[]? _matchedRules;
    internal int _matchedCount;
    internal int _inlineVersion = -1;
    internal List<ActiveTransition>? _transitions;
    internal bool _inAnimatingList;

    internal UiRect _layoutRect;
    internal UiRect _worldBound;
    internal Matrix3x2 _worldTransform = Matrix3x2.Identity;
    internal float _contentLeft, _contentTop, _contentRight, _contentBottom;

    // scratch of the flex pass
    internal float _flexBasis, _mainSize, _crossSize, _minMain, _maxMain;
    internal bool _frozen;

    /// <summary>Shift applied to the children after layout (a scroll view's content offset).</summary>
    internal Vector2 _childrenOffset;

    internal void MarkStyleDirty()
    {
        _styleDirty = true;
        panel?.MarkStyleDirty();
    }

    internal void MarkLayoutDirty() => panel?.MarkLayoutDirty();

    /// <summary>Called by the layout pass after the element got its final size; controls place their parts here.</summary>
    internal virtual void OnLayoutDone()
    {
    }

    internal bool isDisplayed => _current.display == DisplayStyle.Flex;
}
