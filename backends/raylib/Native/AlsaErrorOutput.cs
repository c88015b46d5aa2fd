using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using unsafe SetErrorHandler = delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>;

namespace Engine.Raylib;

/// <summary>
/// Quiets the ALSA library's error lines while the sound device is being opened: on a machine without a sound card
/// it prints dozens of them that only say there is no device, which the audio module already warns about once.
/// Outside that moment its errors print as usual.
/// </summary>
internal static unsafe class AlsaErrorOutput
{
    private static nint _setHandler;

    /// <summary>Runs <paramref name="open"/> with ALSA's error lines silenced, where the ALSA library exists.</summary>
    public static T Quiet<T>(Func<T> open)
    {
        var setHandler = SetHandler();
        if (setHandler == null) return open();
        setHandler(&Ignore);
        try
        {
            return open();
        }
        finally
        {
            // no handler is ALSA's own, which prints
            setHandler(null);
        }
    }

    private static SetErrorHandler SetHandler()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // kept loaded: the sound library opens and closes it around the device, and the handler must stay ours meanwhile
        if (_setHandler == 0 && NativeLibrary.TryLoad("libasound.so.2", out nint alsa))
            NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out _setHandler);
        return (SetErrorHandler)_setHandler;
    }

    // ALSA calls it with a printf format and its arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
