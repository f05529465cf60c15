using System.Reflection;
using System.Runtime.CompilerServices;
using PixelTilt.Platform.Input;

namespace PixelTilt.Platform.Host;

/// <summary>
/// Compiles the methods of the given assemblies ahead of their first call, on a few pool threads,
/// while the window opens: the first frame otherwise compiles its update and draw paths on the spot.
/// Generic methods are left to their first call (each instantiation needs its own code).
/// </summary>
public static class JitWarmUp
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts the compiling, types of the skipped namespaces left out; the task ends when all of it is done (nothing need wait for it).</summary>
    public static Task Start(Assembly[] assemblies, string[] skipNamespaces) =>
        // even listing the types takes the main thread a few milliseconds before it can open the window
        Task.Run(() => StartParts(assemblies, skipNamespaces));

    static Task StartParts(Assembly[] assemblies, string[] skipNamespaces)
    {
        var types = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !skipNamespaces.Contains(t.Namespace)).ToArray();
        int parts = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var tasks = new Task[parts + 1];
        // The window's input tables are built when the window opens, on the main thread.
        tasks[0] = Task.Run(() =>
        {
            RuntimeHelpers.RunClassConstructor(typeof(WindowInput).TypeHandle);
            RuntimeHelpers.RunClassConstructor(typeof(RaylibWindowDevice).TypeHandle);
        });
        for (int p = 0; p < parts; p++)
        {
            int part = p;
            tasks[p + 1] = Task.Run(() =>
            {
                for (int i = part; i < types.Length; i += parts) Prepare(types[i]);
            });
        }
        return Task.WhenAll(tasks);
    }

    static void Prepare(Type type)
    {
        foreach (var m in type.GetMethods(Declared))
            if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) Prepare(m.MethodHandle);
        foreach (var c in type.GetConstructors(Declared))
            if (!c.IsStatic && c.GetMethodBody() != null) Prepare(c.MethodHandle);
    }

    static void Prepare(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // a method that cannot be compiled ahead is compiled at its first call as before
        }
    }
}
