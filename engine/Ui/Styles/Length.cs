using System.Globalization;

namespace Engine.Ui;

/// <summary>A style length: pixels, a percentage of the parent, auto or none.</summary>
public readonly record struct Length(float value, LengthUnit unit = LengthUnit.Pixel)
{
    public static readonly Length Auto = new(0, LengthUnit.Auto);
    public static readonly Length None = new(0, LengthUnit.None);
    public static readonly Length Zero = new(0);

    public static Length Px(float value) => new(value);
    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public bool isAuto => unit == LengthUnit.Auto;
    public bool isNone => unit == LengthUnit.None;
    public bool isDefinite => unit is LengthUnit.Pixel or LengthUnit.Percent;

    /// <summary>Pixels against a reference size for percentages; NaN when the length is auto, none or a percentage of an unknown size.</summary>
    public float Resolve(float reference) => unit switch
    {
        LengthUnit.Pixel => value,
        LengthUnit.Percent => float.IsNaN(reference) ? float.NaN : reference * value / 100f,
        _ => float.NaN,
    };

    /// <summary>Like <see cref="Resolve"/> but gives <paramref name="fallback"/> where the length has no value.</summary>
    public float ResolveOr(float reference, float fallback)
    {
        float v = Resolve(reference);
        return float.IsNaN(v) ? fallback : v;
    }

    public override string ToString() => unit switch
    {
        LengthUnit.Pixel => value.ToString(CultureInfo.InvariantCulture) + "px",
        LengthUnit.Percent => value.ToString(CultureInfo.InvariantCulture) + "%",
        LengthUnit.Auto => "auto",
        _ => "none",
    };
}
