namespace Engine.Scenes;

/// <summary>
/// Marks a field or settable property of a component that scene and template files may set. Only marked members
/// are read from content: anything else a file names is reported as broken content.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneDataAttribute : Attribute;
