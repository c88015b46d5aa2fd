using Engine.Scenes;

/// <summary>
/// The persistent id of a scene node, set in the level data, by which recordings name their targets. Live
/// components register under their id, so <see cref="Find"/> answers the node that carries it.
/// </summary>
#pragma warning disable CA1050 // the level data names the component by its bare type name
public sealed class GUID : Component
#pragma warning restore CA1050
{
    public const string autogenerateValue = "AUTO";

    // Live components by id, one registry per thread: each runtime runs on its own thread, so runtimes side by side
    // (parallel tests, the level solver's) never answer each other's nodes. Weak, so a runtime dropped without
    // tearing its scenes down is not kept alive by its ids.
    [ThreadStatic] private static Dictionary<string, WeakReference<GUID>>? m_data;

    private static Dictionary<string, WeakReference<GUID>> registry => m_data ??= new(StringComparer.Ordinal);

    [SceneData] private string m_guid = "";

    /// <summary>Whether the id comes from the template the node was made from.</summary>
    private bool m_inheritFromTemplate = true;

    private bool _awoken;

    public string guid => m_guid;

    public bool inheritFromTemplate => m_inheritFromTemplate;

    /// <summary>The live component registered under <paramref name="guid"/>, or none.</summary>
    public static GUID? Find(string guid)
    {
        ArgumentNullException.ThrowIfNull(guid);
        return registry.TryGetValue(guid, out var entry) && entry.TryGetTarget(out var found) ? found : null;
    }

    /// <summary>Registers every id component of the loaded scenes, those on inactive nodes included.</summary>
    public static void RegisterInactiveObjects(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var found = new List<GUID>();
        foreach (var scene in scenes.loadedScenes)
            foreach (var root in scene.rootNodes) root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var component in found) component.Register();
    }

    /// <summary>Gives the component a new random id, in the 8-4-4-4-12 hexadecimal form.</summary>
    public void GenerateGUID()
    {
        Unregister();
        m_guid = Guid.NewGuid().ToString("D");
        if (_awoken) Register();
    }

    public void ResetGUID()
    {
        Unregister();
        m_guid = "";
    }

    protected override void Awake()
    {
        _awoken = true;
        Register();
    }

    protected override void OnDestroy() => Unregister();

    private void Register()
    {
        if (string.IsNullOrEmpty(m_guid) || isDestroyed) return;
        // A later component with the same id takes the entry.
        registry[m_guid] = new WeakReference<GUID>(this);
    }

    private void Unregister()
    {
        if (string.IsNullOrEmpty(m_guid)) return;
        var entries = registry;
        if (entries.TryGetValue(m_guid, out var entry) && (!entry.TryGetTarget(out var registered) || registered == this)) entries.Remove(m_guid);
    }

    public override string ToString() => "GUID " + m_guid + " on " + node?.name;
}
