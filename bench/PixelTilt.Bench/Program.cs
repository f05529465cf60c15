/*
 * Finds the benchmark classes by reflection, creates them with their parameterless constructors,
 * and runs the one named by the first argument, or all in name order. The exit code is 2 for a
 * missing or unknown name and 0 otherwise.
 */
using System.Reflection;
using PixelTilt.Bench;

// Each benchmark is a class implementing IBenchmark; run one by name, or all.
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.name)
    .ToList();
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/PixelTilt.Bench -- NAME|all");
    foreach (var b in all) Console.WriteLine($"  {b.name,-12} {b.description}");
    return args.Length == 0 ? 2 : 0;
}
var chosen = args[0] == "all" ? all : all.Where(b => b.name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named '{args[0]}'");
    return 2;
}
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.name}: {b.description}");
    // With "all", each benchmark gets the same remaining arguments.
    b.Run(args.Skip(1).ToArray());
}
return 0;
