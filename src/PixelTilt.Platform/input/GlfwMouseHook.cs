using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PixelTilt.Platform.Input;

/// <summary>
/// Raylib looks at the mouse button once a frame, so a press and a release that arrive together
/// (a touchpad's tap, an instant click) cancel out. GLFW, built into Raylib's library, reports
/// each of them to a callback; its setter is not exported, so it is found in the library's
/// symbol table. Raylib's own callback still runs first. Where that cannot be done (no symbol
/// table, not Linux) Presses are read once a frame as before.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    static readonly Queue<Vector2> Presses = new();

    public static bool Installed { get; private set; }

    /// <summary>
    /// Finds GLFW's functions in Raylib's library; reading its symbol table takes a while, so the
    /// window host starts this while the window opens. Null where they cannot be found.
    /// </summary>
    public static Task<(nint getContext, nint setCallback)?> Lookup() => found ??= Task.Run(Find);
    static Task<(nint getContext, nint setCallback)?>? found;

    static (nint getContext, nint setCallback)? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var path = File.ReadLines("/proc/self/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(f => f.Length >= 6 && Path.GetFileName(f[5]).StartsWith("libraylib", StringComparison.Ordinal))
                .Select(f => f[5]).FirstOrDefault();
            if (path == null) return null;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count != 3) return null;
            var lib = NativeLibrary.Load(path);
            nint origin = NativeLibrary.GetExport(lib, "InitWindow") - (nint)symbols["InitWindow"];
            return (origin + (nint)symbols["glfwGetCurrentContext"], origin + (nint)symbols["glfwSetMouseButtonCallback"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Hooks the current window's mouse button callback; true when it is hooked.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (Lookup().GetAwaiter().GetResult() is not var (context, callback)) return false;
        var getContext = (delegate* unmanaged[Cdecl]<nint>)context;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)callback;
        nint window = getContext();
        if (window == 0) return false;
        previous = setCallback(window, &OnButton);
        Installed = previous != null;
        return Installed;
    }

    /// <summary>The next left-button press since the last call and where the pointer was (window pixels).</summary>
    public static bool TakePress(out Vector2 at) => Presses.TryDequeue(out at);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        previous(window, button, action, mods);
        // Events come in order, so Raylib's pointer is where this press happened.
        if (button == 0 && action == 1 && Presses.Count < 16) Presses.Enqueue(Raylib.GetMousePosition());
    }
}
