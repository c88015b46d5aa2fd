namespace Engine.Composition;

/// <summary>Marks a field, property or method whose values the container supplies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Leave the member empty (null) when nothing is bound, instead of failing.</summary>
    public bool optional { get; set; }

    /// <summary>Ask for the binding made with this id.</summary>
    public string? id { get; set; }
}
