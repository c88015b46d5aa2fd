namespace Engine.Splines;

/// <summary>How a knot's two handles relate. The curve applies the mode whenever the knot or its neighbours change.</summary>
public enum TangentMode
{
    /// <summary>Both handles as given, independent of each other: a corner is possible.</summary>
    Broken,

    /// <summary>The two handles are opposite and of the same length: the curve passes smoothly at even speed.</summary>
    Mirrored,

    /// <summary>The two handles are opposite, each keeping its own length: smooth direction, speed may change.</summary>
    Continuous,

    /// <summary>No handles: the curve runs straight towards the neighbouring knots.</summary>
    Linear,

    /// <summary>Handles worked out from the neighbouring knots' positions (a third of the distance to each, along the line through them).</summary>
    AutoSmooth,
}
