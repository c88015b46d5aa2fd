namespace Engine.Raylib;

/// <summary>What a variant of the lit shader takes from its instances.</summary>
internal enum LitInputs
{
    /// <summary>Each instance its colour and its emission.</summary>
    ColorAndEmission,

    /// <summary>Each instance its colour, no emission.</summary>
    Color,

    /// <summary>One colour for all the instances drawn (a uniform), no emission.</summary>
    RunColor,
}
