using Engine.Composition;
using Engine.Scenes;
using Engine.Tweening;
using Engine.Ui;
using Kestrelworks.Common;

namespace Game.Ui;

/// <summary>
/// Slides its node's anchored layout frame vertically between its designed place (shown) and one screen height
/// lower (hidden, out of view below the screen). Scene controls call <see cref="Show()"/> and <see cref="Hide()"/>;
/// nothing in the game's code does.
/// </summary>
public sealed class AnimatedPanel : Component
{
    [Inject] private TweenManager _tweens = null!;

    [SceneData] private float _animationDuration = 0.5f;
    [SceneData] private bool _hideOnAwake = true;
    private float _endY;
    private bool _isVisible = true;
    private float _startY;
    private LayoutFrame? _frame;

    public bool isVisible => _isVisible;

    private LayoutFrame frame => _frame ??= this.GetLayoutFrame();

    protected override void Awake()
    {
        _startY = ScreenHeight();
        _endY = frame.anchoredPosition.Y;
        if (!_hideOnAwake) return;
        _isVisible = false;
        SetY(_startY);
    }

    protected override void Update()
    {
        if (_isVisible) return;
        // a resize never leaves a hidden panel in view
        float height = ScreenHeight();
        if ((int)height == (int)_startY) return;
        _startY = height;
        SetY(_startY);
    }

    /// <summary>Development command "Show".</summary>
    public void Show() => Show(false);

    public void Show(bool instant)
    {
        _isVisible = true;
        Slide(_endY, instant);
    }

    /// <summary>Development command "Hide".</summary>
    public void Hide() => Hide(false);

    public void Hide(bool instant)
    {
        _isVisible = false;
        Slide(_startY, instant);
    }

    private void Slide(float y, bool instant)
    {
        _tweens.Kill(this);
        if (instant)
        {
            SetY(y);
            return;
        }
        _tweens.To(() => frame.anchoredPosition.Y, SetY, y, _animationDuration).SetEase(Ease.OutCubic).SetTarget(this);
    }

    private void SetY(float y) => frame.anchoredPosition = frame.anchoredPosition with { Y = y };

    // The screen as the frame measures it (panel units), so one height always takes the panel out of view.
    private float ScreenHeight() => frame.panelSize.Y;
}
