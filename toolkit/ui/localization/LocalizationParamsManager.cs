using Engine.Scenes;

namespace Kestrelworks.Ui.Localization;

/// <summary>The named parameter values that the localized texts of this node fill in ("{[number]}").</summary>
public sealed class LocalizationParamsManager : Component
{
    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> parameters => _parameters;

    internal Dictionary<string, string> values => _parameters;

    /// <summary>Raised when a value is set with <c>localize</c> on, so the texts that use it translate again.</summary>
    public event Action? localizeRequested;

    public void SetParameterValue(string paramName, string paramValue, bool localize = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(paramName);
        _parameters[paramName] = paramValue ?? "";
        if (localize) localizeRequested?.Invoke();
    }

    /// <summary>The stored value; none when the parameter was never set.</summary>
    public string? GetParameterValue(string paramName) =>
        _parameters.TryGetValue(paramName, out string? value) ? value : null;
}
