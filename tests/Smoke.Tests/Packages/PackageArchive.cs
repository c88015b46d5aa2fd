using System.Formats.Tar;
using System.IO.Compression;

namespace Smoke.Tests.Packages;

/// <summary>The files of a package's archive (a .tar.gz or a .zip): names, Unix modes and contents.</summary>
public sealed class PackageArchive
{
    private readonly Dictionary<string, (UnixFileMode? mode, byte[] data)> _files = new(StringComparer.Ordinal);

    private PackageArchive(string path) => this.path = path;

    public string path { get; }

    /// <summary>Paths of the files (not folders), with forward slashes.</summary>
    public IReadOnlyCollection<string> files => _files.Keys;

    public bool Has(string file) => _files.ContainsKey(file);

    public byte[] Read(string file) => _files.TryGetValue(file, out var f) ? f.data : throw new Xunit.Sdk.XunitException($"{path} does not hold {file}");

    public string ReadText(string file) => System.Text.Encoding.UTF8.GetString(Read(file));

    /// <summary>Whether the file may be run by its owner (no mode recorded counts as no).</summary>
    public bool IsExecutable(string file) =>
        _files.TryGetValue(file, out var f) && f.mode is { } mode && mode.HasFlag(UnixFileMode.UserExecute);

    public static PackageArchive Open(string path)
    {
        var archive = new PackageArchive(path);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                // the Unix mode sits in the high half of the external attributes when the archive was made on Unix
                int unix = (entry.ExternalAttributes >> 16) & 0xFFF;
                using var s = entry.Open();
                archive._files[entry.FullName] = (unix != 0 ? (UnixFileMode)unix : null, ReadAll(s));
            }
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
                archive._files[entry.Name.TrimStart('.', '/')] = (entry.Mode, entry.DataStream is { } d ? ReadAll(d) : []);
            }
        }
        return archive;
    }

    private static byte[] ReadAll(Stream s)
    {
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
