namespace Engine.Ui;

/// <summary>
/// Loads UI documents (".uxml") and style sheets (".uss") from the assets folder, keeps one instance of each, and
/// for live reload notices changed files by their timestamps and replaces their content in place. Paths are
/// relative to <see cref="rootFolder"/> with "/" separators; the extension may be left out.
/// </summary>
public sealed class UiAssets
{
    public const string DocumentExtension = ".uxml";
    public const string StyleSheetExtension = ".uss";

    public UiAssets(string rootFolder, UiLog? log = null)
    {
        this.rootFolder = Path.GetFullPath(rootFolder);
        this.log = log ?? UiLog.shared;
    }

    private sealed class Entry
    {
        public string path = "";
        public string fullPath = "";
        public DateTime stamp;
        public UiDocumentAsset? document;
        public StyleSheet? sheet;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<Entry> _entryList = new();
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private float _sincePoll;

    public string rootFolder { get; }
    public UiLog log { get; }

    /// <summary>Check files for changes in <see cref="Update"/> (a development facility; off by default).</summary>
    public bool liveReload { get; set; }

    /// <summary>Seconds between two timestamp checks.</summary>
    public float pollInterval { get; set; } = 0.5f;

    /// <summary>Raised after a file's content was replaced, with its path.</summary>
    public event Action<string>? fileReloaded;

    /// <summary>A document and what it names; a file that cannot be used raises <see cref="ContentException"/> with its file and line.</summary>
    public UiDocumentAsset LoadDocument(string path)
    {
        try { return LoadDocumentOrFail(path); }
        catch (UiDocumentException e) { throw e.ToContentError(); }
    }

    /// <summary>
    /// A sheet; one that cannot be read, or with a rule or value that would be skipped, raises
    /// <see cref="ContentException"/> with its file and line: a screen styled by half a sheet is a broken screen.
    /// </summary>
    public StyleSheet LoadStyleSheet(string path)
    {
        try { return LoadStyleSheetOrFail(path); }
        catch (UiDocumentException e) { throw e.ToContentError(); }
    }

    /// <summary>A sheet loaded by resource name ("UiThemes/MoonTheme" is "Resources/UiThemes/MoonTheme.uss"); null when absent.</summary>
    public StyleSheet? LoadThemeStyleSheet(string resourceName)
    {
        string key = Normalize("Resources/" + resourceName, StyleSheetExtension);
        if (!File.Exists(FullPath(key))) return null;
        return LoadStyleSheet(key);
    }

    // The documents' own loads: a failure stays a UiDocumentException, so the document that names the file adds its line.
    internal UiDocumentAsset LoadDocumentOrFail(string path)
    {
        string key = Normalize(path, DocumentExtension);
        if (_entries.TryGetValue(key, out var entry) && entry.document != null) return entry.document;
        if (!_loading.Add(key)) throw new UiDocumentException(key, 0, "the document uses itself as a template (directly or through others)");
        try
        {
            var full = FullPath(key);
            var document = UiDocumentParser.Parse(ReadFile(key, full), key, this, log);
            Remember(key, full).document = document;
            return document;
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    internal StyleSheet LoadStyleSheetOrFail(string path)
    {
        string key = Normalize(path, StyleSheetExtension);
        if (_entries.TryGetValue(key, out var entry) && entry.sheet != null) return entry.sheet;
        var full = FullPath(key);
        // Not logged: the first skipped rule is the error.
        var sheet = StyleSheet.Parse(ReadFile(key, full), key);
        if (sheet.warnings.Count > 0) throw FirstProblem(sheet);
        Remember(key, full).sheet = sheet;
        return sheet;
    }

    private static UiDocumentException FirstProblem(StyleSheet sheet) =>
        StyleSheetParser.TrySplit(sheet.warnings[0], sheet.path, out int line, out string message)
            ? new UiDocumentException(sheet.path, line, message)
            : new UiDocumentException(sheet.path, 0, sheet.warnings[0]);

    /// <summary>Runs the live-reload check every <see cref="pollInterval"/> seconds; call it in the UI phase.</summary>
    public void Update(float deltaTime)
    {
        if (!liveReload) return;
        _sincePoll += deltaTime;
        if (_sincePoll < pollInterval) return;
        _sincePoll = 0;
        CheckForChanges();
    }

    /// <summary>Reloads every loaded file whose timestamp changed; returns how many were replaced.</summary>
    public int CheckForChanges()
    {
        int reloaded = 0;
        for (int i = 0; i < _entryList.Count; i++)
        {
            var entry = _entryList[i];
            DateTime stamp;
            try { stamp = File.GetLastWriteTimeUtc(entry.fullPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (stamp == entry.stamp) continue;
            entry.stamp = stamp;
            try
            {
                string text = ReadFile(entry.path, entry.fullPath);
                if (entry.sheet != null) entry.sheet.ReplaceWith(StyleSheet.Parse(text, entry.path, log));
                if (entry.document != null)
                {
                    // templates and sheets it names come from the cache; a changed template reloads on its own
                    var fresh = UiDocumentParser.Parse(text, entry.path, this, log);
                    entry.document.ReplaceWith(fresh);
                }
                reloaded++;
                log.Info("Reloaded " + entry.path);
                fileReloaded?.Invoke(entry.path);
            }
            catch (Exception e) when (e is UiDocumentException or ContentException)
            {
                // keep what was shown; the next save will try again
                log.Error(e.Message);
            }
        }
        return reloaded;
    }

    /// <summary>A path relative to the assets folder for <paramref name="src"/> named inside <paramref name="fromPath"/>.</summary>
    public static string Combine(string fromPath, string src)
    {
        if (src.StartsWith('/')) return src.TrimStart('/');
        int slash = fromPath.LastIndexOf('/');
        string folder = slash < 0 ? "" : fromPath[..(slash + 1)];
        var parts = new List<string>();
        foreach (string part in (folder + src).Split('/'))
        {
            if (part is "" or ".") continue;
            if (part == ".." && parts.Count > 0) { parts.RemoveAt(parts.Count - 1); continue; }
            parts.Add(part);
        }
        return string.Join('/', parts);
    }

    private Entry Remember(string key, string full)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry { path = key, fullPath = full };
            _entries[key] = entry;
            _entryList.Add(entry);
        }
        try { entry.stamp = File.GetLastWriteTimeUtc(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { entry.stamp = default; }
        return entry;
    }

    private static string Normalize(string path, string extension)
    {
        string p = path.Replace('\\', '/').TrimStart('/');
        if (Path.GetExtension(p).Length == 0) p += extension;
        return p;
    }

    private string FullPath(string key)
    {
        string full = Path.GetFullPath(Path.Combine(rootFolder, key));
        // a document names files inside the assets folder only
        string root = rootFolder.EndsWith(Path.DirectorySeparatorChar) ? rootFolder : rootFolder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new UiDocumentException(key, 0, "the path leaves the assets folder");
        return full;
    }

    private static string ReadFile(string key, string full)
    {
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UiDocumentException(key, 0, e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "cannot read the file: " + e.Message, e);
        }
    }
}
