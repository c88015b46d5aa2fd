namespace Engine.Application;

/// <summary>The content folder ("Assets"): scenes, templates, resources, documents, tables, sounds, fonts.</summary>
public sealed class ContentRoot
{
    public ContentRoot(string directory)
    {
        this.directory = Path.GetFullPath(directory);
        // The folder named on the command line, as it was named: there is no "Assets/" path to show yet.
        if (!Directory.Exists(this.directory)) throw new ContentException(directory, "", "the content folder does not exist");
    }

    public string directory { get; }

    /// <summary>
    /// Finds "Assets" in a macOS app bundle's Resources folder, beside the executable (a player's package) or in a
    /// folder above it (a build output inside the source tree), then above the working directory.
    /// </summary>
    public static ContentRoot Locate(string? explicitDirectory = null) =>
        !string.IsNullOrEmpty(explicitDirectory)
            ? new ContentRoot(explicitDirectory)
            : Find(AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory());

    internal static ContentRoot Find(string executableDirectory, string workingDirectory)
    {
        var bundled = Path.Combine(executableDirectory, "..", "Resources", "Assets");
        if (IsContentFolder(bundled)) return new ContentRoot(bundled);
        foreach (var start in new[] { executableDirectory, workingDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "Assets");
                if (IsContentFolder(candidate)) return new ContentRoot(candidate);
            }
        }
        throw new ContentException(Path.Combine(Path.GetFullPath(executableDirectory), "Assets"), "folder",
            "no content folder (a folder \"Assets\" with a \"Scenes\" folder) beside the executable, above it or above the working directory");
    }

    private static bool IsContentFolder(string candidate) => System.IO.Directory.Exists(Path.Combine(candidate, "Scenes"));

    /// <summary>Full path of a file given relative to the content folder ("Scenes/Common.scene"). Refuses paths that leave it.</summary>
    public string GetPath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(directory, relative.Replace('\\', '/')));
        var root = directory.EndsWith(Path.DirectorySeparatorChar) ? directory : directory + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal) && full != directory)
            throw new ArgumentException("Path leaves the content folder: " + relative, nameof(relative));
        return full;
    }

    /// <summary>The path as people and messages name it: relative, with forward slashes, under "Assets/".</summary>
    public string DisplayPath(string fullPath)
    {
        var rel = Path.GetRelativePath(directory, fullPath).Replace('\\', '/');
        return "Assets/" + rel;
    }

    public bool Exists(string relative) => File.Exists(GetPath(relative));

    public string ReadText(string relative) => File.ReadAllText(GetPath(relative));
}
