/*
 * Parses the arguments, answers help and version itself, and hands other runs to a command or the
 * game, whose result becomes the exit code; bad arguments return 2.
 */
using PixelTilt.App;

GameOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"PixelTilt: {e.Message}");
    return 2;
}
if (options.help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.version)
{
    Console.WriteLine($"PixelTilt {AppVersion.Text}");
    return 0;
}
if (options.command == "sample") return SampleCommand.Run(options, Console.Out, Console.Error);
if (options.command == "cluster") return ClusterCommand.Run(options, Console.Out, Console.Error);
return GameApp.Run(options);
