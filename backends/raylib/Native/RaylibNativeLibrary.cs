using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Functions inside the loaded raylib native library that it does not export: the Linux build carries its window
/// library (GLFW) with the names in its full symbol table. An exported function of known name gives the address
/// the library was loaded at.
/// </summary>
internal static unsafe class RaylibNativeLibrary
{
    private const string Anchor = "SetTraceLogCallback";

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedSymbol
    {
        public nint fileName;
        public nint fileBase;
        public nint symbolName;
        public nint symbolAddress;
    }

    /// <summary>The address of each named function; null, and why, when they cannot be found.</summary>
    public static nint[]? FindHiddenFunctions(IReadOnlyList<string> names, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "the raylib library of this platform does not name its window library's functions";
            return null;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint raylib)
            || !NativeLibrary.TryGetExport(raylib, Anchor, out nint anchor))
        {
            reason = "the raylib library is not loaded";
            return null;
        }
        string? path = FileOf(anchor);
        if (path is null || !File.Exists(path))
        {
            reason = "the raylib library's file is not known";
            return null;
        }
        var all = new string[names.Count + 1];
        all[0] = Anchor;
        for (int i = 0; i < names.Count; i++) all[i + 1] = names[i];
        var values = new ulong[all.Length];
        if (!ElfSymbols.TryFindFunctions(File.ReadAllBytes(path), all, values))
        {
            reason = Path.GetFileName(path) + " does not name " + string.Join(", ", names);
            return null;
        }
        nint loadedAt = anchor - (nint)values[0];
        var addresses = new nint[names.Count];
        for (int i = 0; i < names.Count; i++) addresses[i] = loadedAt + (nint)values[i + 1];
        return addresses;
    }

    /// <summary>The file of the shared object that holds an address (the C library's dladdr).</summary>
    private static string? FileOf(nint address)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out nint libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out nint dladdr)) return null;
        LoadedSymbol info;
        int ok = ((delegate* unmanaged[Cdecl]<nint, LoadedSymbol*, int>)dladdr)(address, &info);
        return ok != 0 && info.fileName != 0 ? Marshal.PtrToStringUTF8(info.fileName) : null;
    }
}
