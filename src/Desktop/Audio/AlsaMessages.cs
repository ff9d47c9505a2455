using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Audio;

/// <summary>
/// ALSA's library prints its complaints straight to the terminal: a machine without a sound card gets some thirty
/// lines of them while the sound library looks for a device. They are handed to the log file instead, as detail,
/// written out with their arguments.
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
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)set;
        routed = setHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, void>)&OnError) == 0;
    }

    /// <summary>
    /// On 64-bit x86 and ARM Linux a C function's variable arguments of whole numbers and pointers are passed where
    /// further fixed ones would be, so the handler takes them as six more parameters; floating-point ones are not
    /// among them. Elsewhere only messages that need no arguments are kept.
    /// </summary>
    internal static bool ArgumentsReadable =>
        RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format,
        nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        string text = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        if (ArgumentsReadable) text = PrintfText.Format(text, [a0, a1, a2, a3, a4, a5]);
        else if (text.Contains('%')) return;
        Log.Debug($"ALSA {Marshal.PtrToStringUTF8((IntPtr)function)}: {text}");
    }
}
