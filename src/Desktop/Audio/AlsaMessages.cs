using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Audio;

/// <summary>
/// ALSA's library prints its complaints straight to the terminal: a machine without a sound card gets some thirty
/// lines of them while the sound library looks for a device. They are handed to the log file instead, as detail.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";
    private static bool routed;

    public static void RouteToLog()
    {
        if (routed || !OperatingSystem.IsLinux()) return;
        // No ALSA on this machine: nothing will print, and the sound library tries its other ways.
        if (!NativeLibrary.TryLoad(Library, out var lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
        routed = setHandler(&OnError) == 0;
    }

    // ALSA's handler also takes the format's arguments; they are left unread, and the format is logged as it is.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format) =>
        Log.Debug($"ALSA {Marshal.PtrToStringUTF8((IntPtr)function)}: {Marshal.PtrToStringUTF8((IntPtr)format)}");
}
