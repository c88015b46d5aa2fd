/*
 * Logs the lifecycle hooks of a component as "node.hook" lines, through Note, into one list that a
 * test can compare with the order it expects.
 */
using Engine.Scenes;

namespace Engine.Tests.Support;

/// <summary>Writes each hook it gets into a shared journal, to check the frame order.</summary>
public class Recorder : Component
{
    /// <summary>
    /// The value follows the async flow, so a list first created inside an awaited async method is
    /// not seen by its caller.
    /// </summary>
    public static readonly AsyncLocal<List<string>> Journal = new();

    private void Note(string hook) => (Journal.Value ??= []).Add($"{node.name}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
