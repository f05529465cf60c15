using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PixelTilt.Platform.Host;

/// <summary>
/// Takes Raylib's log lines while the window opens. Raylib does not stop when GLFW fails to start
/// (the display refused GLFW's own connection, even though <see cref="DisplayCheck"/> got one a
/// moment before): it goes on into its GL set-up with no context and crashes before InitWindow
/// returns. So the failure line is the last point where we are in control: the first time, the
/// program is started once more in a child process and its exit code is ours; if the retry fails
/// too, it prints our one line and ends with 3. Either way this process never returns into Raylib.
/// </summary>
internal static unsafe class WindowStart
{
    /// <summary>Set in the retry's environment, so that it gives up instead of retrying again.</summary>
    internal const string RetryMarker = "PIXELTILT_WINDOW_RETRY";
    const string GlfwInitFailed = "GLFW: Failed to initialize GLFW";
    const string AudioFailed = "AUDIO: Failed to initialize";

    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    static extern int VsnprintfLinux(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>Routes Raylib's log through <see cref="OnLog"/>; call it before InitWindow or InitAudioDevice.</summary>
    internal static void Install() => Raylib.SetTraceLogCallback(&OnLog);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            if (text.StartsWith(GlfwInitFailed, StringComparison.Ordinal)) End(Environment.GetEnvironmentVariable(RetryMarker) == null ? RunAgain() : GiveUp());
            // a sound device that does not open is said once, in our words, by AudioOutput
            if (text.StartsWith(AudioFailed, StringComparison.Ordinal)) return;
            Console.Out.WriteLine($"{Label(level)}: {Format(format, args, text)}");
        }
        catch (Exception e)
        {
            // an exception must not cross back into native code; the line is only a log line
            Console.Error.WriteLine($"PixelTilt: a window log line failed ({e.Message})");
        }
    }

    static string Label(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };

    // The arguments come as a C va_list, which only the C library can read.
    static string Format(sbyte* format, sbyte* args, string unformatted)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return unformatted;
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = VsnprintfLinux(buffer, size, format, args);
        return n < 0 ? unformatted : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? unformatted;
    }

    static int GiveUp()
    {
        Console.Error.WriteLine(WindowHost.NoDisplayMessage);
        return 3;
    }

    /// <summary>Starts this program again with the same arguments and waits for it; its exit code, or 3 when it cannot start.</summary>
    static int RunAgain()
    {
        var argv = CommandLine();
        if (argv == null || Environment.ProcessPath is not string exe) return GiveUp();
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        foreach (var a in argv.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment[RetryMarker] = "1";
        Thread.Sleep(250); // a refused connection is most often a busy server: give it a moment
        try
        {
            using var child = Process.Start(psi);
            if (child == null) return GiveUp();
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return GiveUp();
        }
    }

    /// <summary>This process's own argument list as the system started it (the host's too, for `dotnet x.dll`).</summary>
    static string[]? CommandLine()
    {
        if (!OperatingSystem.IsLinux()) return null; // the failure is an X11 one
        try
        {
            var raw = File.ReadAllText("/proc/self/cmdline");
            var parts = raw.Split('\0');
            return parts.Length > 1 ? parts[..^1] : null; // each argument ends with a NUL
        }
        catch (IOException)
        {
            return null;
        }
    }

    [DoesNotReturn]
    static void End(int code)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(code);
    }
}
