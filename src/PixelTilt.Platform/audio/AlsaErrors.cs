using System.Runtime.InteropServices;

namespace PixelTilt.Platform.Audio;

/// <summary>
/// Keeps libasound's own error lines off the console: with no sound card it writes dozens of them
/// to stderr while the device is looked for, and the game says it in one line of its own instead.
/// </summary>
internal static unsafe class AlsaErrors
{
    static bool silenced;

    /// <summary>Gives libasound a handler that drops its messages; call it before the sound device opens. Nothing where the library is missing.</summary>
    internal static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        // the same library the sound device loads later by this name, so the handler is the one it uses
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&Drop);
    }

    // The C handler is variadic; its extra arguments are the caller's to clean up, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Drop(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
