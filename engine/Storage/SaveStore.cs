using System.Text.Json;
using Engine.Application;

namespace Engine.Storage;

/// <summary>
/// Typed records under string keys, one JSON file per key in the data folder. Each write is atomic: a temporary
/// file is written and flushed to disk, then renamed over the old one, so an interrupted save leaves the previous
/// record readable.
/// </summary>
public sealed class SaveStore : ISaveStore
{
    public SaveStore(string directory) => this.directory = Path.GetFullPath(directory);

    public string directory { get; }

    public static string DefaultDirectory(string productName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, productName);
    }

    /// <summary>The file that holds a key. Keys are plain names: letters, digits, '.', '-' and '_'.</summary>
    public string PathOf(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 128 || key.StartsWith('.'))
            throw new ArgumentException("Invalid save key: " + key, nameof(key));
        foreach (var ch in key)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_')) throw new ArgumentException("Invalid save key: " + key, nameof(key));
        return Path.Combine(directory, key + ".json");
    }

    public bool HasKey(string key) => File.Exists(PathOf(key));

    /// <summary>The record under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored. A stored record that cannot be read throws.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        var path = PathOf(key);
        if (!File.Exists(path)) return defaultValue;
        var text = File.ReadAllText(path);
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonContent.Options) ?? throw new ContentException(path, "line 1", "the record is null");
        }
        catch (JsonException e)
        {
            throw JsonContent.Error(path, e);
        }
    }

    public void Save<T>(string key, T value)
    {
        var path = PathOf(key);
        // Said plainly: the rename's own error ("Is a directory") names the path but not what is in the way.
        if (Directory.Exists(path)) throw new IOException(path + " is a folder, not a file");
        Directory.CreateDirectory(directory);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, JsonContent.Options);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public void Delete(string key)
    {
        var path = PathOf(key);
        if (File.Exists(path)) File.Delete(path);
    }
}
