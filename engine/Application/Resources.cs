namespace Engine.Application;

/// <summary>Settings and data loaded by name from "Assets/Resources/NAME.json"; each name is read once.</summary>
public sealed class Resources
{
    private readonly ContentRoot _content;
    private readonly Dictionary<(string, Type), object> _cache = new();

    public Resources(ContentRoot content) => _content = content;

    public string folderName => "Resources";

    public string PathOf(string name) => _content.GetPath(Path.Combine(folderName, name + ".json"));

    public bool Exists(string name) => File.Exists(PathOf(name));

    public T Load<T>(string name) where T : class
    {
        if (_cache.TryGetValue((name, typeof(T)), out var cached)) return (T)cached;
        var path = PathOf(name);
        var display = _content.DisplayPath(path);
        if (!File.Exists(path)) throw ContentException.Missing(display);
        var value = JsonContent.Deserialize<T>(File.ReadAllText(path), display);
        if (value is IContentLoaded loaded) loaded.OnLoaded(display);
        _cache[(name, typeof(T))] = value;
        return value;
    }

    /// <summary>Reads the raw text of a resource of another kind (a style sheet, a document) by file name with extension.</summary>
    public string LoadText(string fileName) => File.ReadAllText(_content.GetPath(Path.Combine(folderName, fileName)));
}
