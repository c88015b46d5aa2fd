namespace Game.Audio;

/// <summary>
/// An emitter's cache of its event's labelled parameters, by parameter name; a null entry records that the event
/// has no parameter of that name.
/// </summary>
public sealed class ParametersMap : Dictionary<string, ParameterDescription?>
{
    public ParametersMap() : base(StringComparer.Ordinal)
    {
    }
}
