using System.Buffers;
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
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Dictionary<string, (string path, string temp)> _paths = new(StringComparer.Ordinal);
    private Utf8JsonWriter? _writer;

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
        var (path, temp) = PathsOf(key);
        // Said plainly: the rename's own error ("Is a directory") names the path but not what is in the way.
        if (Directory.Exists(path)) throw new IOException(path + " is a folder, not a file");
        // asked first: making it returns a new description of the folder each time
        if (!Directory.Exists(directory)) Directory.CreateDirectory(directory);
        // A save comes in the middle of play (a win): the text is written into a buffer kept for the next save.
        _buffer.ResetWrittenCount();
        _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = JsonContent.Options.WriteIndented, Encoder = JsonContent.Options.Encoder });
        _writer.Reset(_buffer);
        JsonSerializer.Serialize(_writer, value, JsonContent.Options);
        _writer.Flush();
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, _buffer.WrittenSpan, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(temp, path, overwrite: true);
    }

    // The file of a key and its temporary twin, made once per key.
    private (string path, string temp) PathsOf(string key)
    {
        if (_paths.TryGetValue(key, out var known)) return known;
        var path = PathOf(key);
        var paths = (path, path + ".tmp");
        _paths[key] = paths;
        return paths;
    }

    public void Delete(string key)
    {
        var path = PathOf(key);
        if (File.Exists(path)) File.Delete(path);
    }
}
