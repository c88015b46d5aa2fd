using System.Numerics;
using Engine.Composition;
using Engine.Scenes;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Ui;

/// <summary>
/// Slides its node vertically between its designed place (shown) and the bottom edge of the screen (hidden).
/// The node's local y is its anchored position in screen pixels. Scene controls call <see cref="Show()"/> and <see cref="Hide()"/>.
/// </summary>
public sealed class AnimatedPanel : Component
{
    [Inject] private TweenManager _tweens = null!;
    [Inject(optional = true)] private UiModule? _ui = null;

    private float _animationDuration = 0.5f;
    private bool _hideOnAwake = true;
    private float _endY;
    private bool _isVisible = true;
    private float _startY;

    public bool isVisible => _isVisible;

    protected override void Awake()
    {
        _startY = ScreenHeight();
        _endY = node.localPosition.Y;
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

    public void Show() => Show(false);

    public void Show(bool instant)
    {
        _isVisible = true;
        Slide(_endY, instant);
    }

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
        _tweens.To(() => node.localPosition.Y, SetY, y, _animationDuration).SetEase(Ease.OutCubic).SetTarget(this);
    }

    private void SetY(float y)
    {
        var p = node.localPosition;
        node.localPosition = new Vector3(p.X, y, p.Z);
    }

    private float ScreenHeight() => _ui?.screenSize.Y ?? 1080f;
}
