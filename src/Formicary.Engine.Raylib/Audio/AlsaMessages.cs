using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Formicary.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA's own error messages off the console. Where no sound card exists, opening the audio
/// device makes the ALSA library print dozens of lines to standard error by itself; the game says it
/// plays silently in one line of its log instead.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The handler is variadic in C; the arguments after the format are left unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
