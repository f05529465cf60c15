/*
 * Tests how the programs start when the display server drops some of their connections.
 * RefusingDisplay listens on a local X socket of its own, numbers each incoming connection and
 * either closes it or pipes it to the real display, as the test's allow function decides. Start
 * puts that proxy in front of the fixture's display and launches the sample through Run, which
 * returns the exit code, both outputs and whether a screenshot was written. The sound test calls
 * Run on the real display without a proxy.
 */
using System.Diagnostics;
using System.Net.Sockets;
using PixelTilt.Platform.Host;
using Xunit;

namespace PixelTilt.Tests.Platform.Render;

/// <summary>
/// A display that passes some connections on to a real one and closes the others at once, so a
/// program's first connection (its own display check) succeeds and the window library's next one fails.
/// </summary>
sealed class RefusingDisplay : IDisposable
{
    public readonly string name;
    /// <summary>
    /// Counts accepted and refused connections alike.
    /// </summary>
    public int connections => count;
    readonly string path;
    readonly Socket listener;
    readonly string target;
    readonly Func<int, bool> allow;
    int count;

    /// <summary>
    /// Expects a display for which CanProxy is true. allow receives the zero-based index of each
    /// connection in order of arrival.
    /// </summary>
    public RefusingDisplay(string realDisplay, Func<int, bool> allow)
    {
        // ":N" or ":N.S" on this machine; its server listens on the local socket for N
        var number = realDisplay.TrimStart(':').Split('.')[0];
        target = $"/tmp/.X11-unix/X{number}";
        this.allow = allow;
        // Process 12345 starts at 700 + 145 = 845 and moves up past numbers that already have a
        // socket or a lock file, so test processes side by side usually begin at different
        // numbers.
        int n = 700 + Environment.ProcessId % 200;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        name = $":{n}";
        path = $"/tmp/.X11-unix/X{n}";
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen(16);
        _ = Task.Run(Accept);
    }

    /// <summary>
    /// Accepts ":0" or ":0.1", both of which lead to X0. A name with a host in front, such as
    /// "localhost:10.0", does not start with a colon and is turned down.
    /// </summary>
    public static bool CanProxy(string display) => display.StartsWith(':') && File.Exists($"/tmp/.X11-unix/X{display.TrimStart(':').Split('.')[0]}");

    async Task Accept()
    {
        while (true)
        {
            Socket client;
            // Disposing the listener makes the pending accept throw, and that is how this endless
            // loop ends.
            try { client = await listener.AcceptAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            int index = Interlocked.Increment(ref count) - 1;
            if (!allow(index)) { client.Close(); continue; }
            // Forwarding runs as its own task, because a program may keep one connection open
            // while it makes the next.
            _ = Task.Run(() => Forward(client));
        }
    }

    async Task Forward(Socket client)
    {
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using var c = client;
        try
        {
            await server.ConnectAsync(new UnixDomainSocketEndPoint(target));
            using var a = new NetworkStream(client);
            using var b = new NetworkStream(server);
            // As soon as either side stops sending, the method leaves and its using declarations
            // close both sockets, which also ends the copy in the other direction.
            await Task.WhenAny(a.CopyToAsync(b), b.CopyToAsync(a));
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Closing the listener first ends the accept loop. File.Delete does not throw if the
        // socket file is already gone.
        listener.Dispose();
        File.Delete(path);
    }
}

/// <summary>The window opens, or the program says why and ends with 3, when the display refuses the window library's connection.</summary>
public sealed class WindowStartTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    string Display()
    {
        if (fixture.display == null)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"window tests need a display: {fixture.missing}");
            Skip.If(true, $"no display: {fixture.missing}");
        }
        return fixture.display!;
    }

    static (int code, string stdout, string stderr, bool shot) Run(string display, string program, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("pixeltilt-start-");
        try
        {
            var png = Path.Combine(dir.FullName, "shot.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
            foreach (var a in args.Concat(new[] { "--frames", "2", "--screenshot", png, "--data-dir", dir.FullName }))
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            // The child sees this variable unset, whatever the environment of the test run
            // contains.
            psi.Environment.Remove("PIXELTILT_WINDOW_RETRY");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the program did not exit within a minute");
            // File.Exists is evaluated here, before the finally block removes the folder with the
            // screenshot.
            return (p.ExitCode, output, err.Result, File.Exists(png));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    (int code, string stdout, string stderr, bool shot) Start(Func<int, bool> allow, out int connections)
    {
        var real = Display();
        Skip.IfNot(RefusingDisplay.CanProxy(real), $"display {real} is not a local socket");
        using var display = new RefusingDisplay(real, allow);
        var r = Run(display.name, "PixelTilt.Samples.dll", "cubes");
        // Run returns only after the program has exited, so the count is final by now.
        connections = display.connections;
        return r;
    }

    [SkippableFact]
    public void A_refused_window_connection_is_retried_once_and_the_window_opens()
    {
        // the display check's connection passes, the window library's is refused, the retry's pass
        var r = Start(i => i != 1, out int connections);
        Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
        Assert.True(r.shot, "the retry drew no frame");
        // Indexes 0 and 1 are the first attempt, 2 and 3 the retry; a higher count would mean
        // further attempts.
        Assert.Equal(4, connections);
        Assert.DoesNotContain(WindowHost.NoDisplayMessage, r.stderr);
    }

    [SkippableFact]
    public void A_window_connection_refused_twice_ends_with_our_line_and_code_3()
    {
        // every display check passes and every window connection is refused
        var r = Start(i => i % 2 == 0, out int connections);
        Assert.True(r.code == 3, $"exit {r.code}: {r.stderr}");
        Assert.False(r.shot);
        // Indexes 0 and 2 pass while 1 and 3 are refused. A total of four shows that the program
        // gives up after one retry.
        Assert.Equal(4, connections);
        Assert.Equal(new[] { WindowHost.NoDisplayMessage }, r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [SkippableFact]
    public void Sound_library_noise_stays_off_the_console()
    {
        // Where there is no sound card the library looks for one and complains at length; we say it once.
        var r = Run(Display(), "PixelTilt.dll");
        Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
        var lines = (r.stdout + r.stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib") || l.StartsWith("WARNING: AUDIO"));
        // Zero lines are fine too, as on a machine where the sound device opens.
        Assert.True(lines.Count(l => l.Contains("sound device", StringComparison.OrdinalIgnoreCase)) <= 1, string.Join("\n", lines));
    }
}
