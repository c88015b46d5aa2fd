/*
 * Reads the assembly reference tables of the project's own DLLs in the test output folder and
 * fails when one other than the backend names the window library.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Architecture.Tests;

/// <summary>The window library stays behind the window backend: no other assembly of ours references it.</summary>
public class WindowLibraryTests
{
    private const string WindowLibrary = "Raylib-cs";
    private const string Backend = "Engine.Raylib";

    /// <summary>Our assemblies, beside this test (it references the executable, which brings them all).</summary>
    private static readonly string[] Ours = ["Engine", "Engine.Raylib", "Kestrelworks", "Game", "DevTools", "Rollway"];

    [Fact]
    public void Only_the_window_backend_references_the_window_library()
    {
        var offenders = new List<string>();
        foreach (var name in Ours)
        {
            var references = ReferencesOf(name);
            // The backend must show the reference; otherwise a wrong library name would let the
            // check pass without finding anything.
            if (name == Backend) Assert.Contains(WindowLibrary, references);
            else if (references.Contains(WindowLibrary)) offenders.Add(name);
        }
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Reads the names from the PE metadata without loading the assembly, so they are direct
    /// references only. A missing file fails the test instead of counting as no references.
    /// </summary>
    private static HashSet<string> ReferencesOf(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        Assert.True(File.Exists(path), path + " is not beside the tests");
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in reader.AssemblyReferences) names.Add(reader.GetString(reader.GetAssemblyReference(handle).Name));
        return names;
    }
}
