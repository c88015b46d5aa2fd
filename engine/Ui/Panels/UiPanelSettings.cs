using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Shared settings of the panels that documents draw into: how panel units follow the screen, and the theme style
/// sheet. Replacing the theme restyles every panel that uses these settings at its next update.
/// </summary>
public sealed class UiPanelSettings
{
    private StyleSheet? _themeStyleSheet;
    private PanelScaleMode _scaleMode = PanelScaleMode.ConstantPixelSize;
    private float _scale = 1f;
    private Vector2 _referenceResolution = new(1920, 1080);
    private float _match;

    /// <summary>Increases on every change, so panels notice without events.</summary>
    public int version { get; private set; }

    public StyleSheet? themeStyleSheet
    {
        get => _themeStyleSheet;
        set { _themeStyleSheet = value; version++; }
    }

    public PanelScaleMode scaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; version++; }
    }

    /// <summary>Screen pixels per panel unit in the constant mode.</summary>
    public float scale
    {
        get => _scale;
        set { _scale = value > 0 ? value : 1f; version++; }
    }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; version++; }
    }

    /// <summary>0 follows the screen's width, 1 its height, values between blend the two.</summary>
    public float match
    {
        get => _match;
        set { _match = Math.Clamp(value, 0f, 1f); version++; }
    }

    /// <summary>Screen pixels per panel unit for a screen size.</summary>
    public float ComputeScale(Vector2 screenSize)
    {
        if (_scaleMode == PanelScaleMode.ConstantPixelSize) return _scale;
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        float logW = MathF.Log2(screenSize.X / _referenceResolution.X);
        float logH = MathF.Log2(screenSize.Y / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }
}
