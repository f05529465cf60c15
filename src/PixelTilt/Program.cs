using PixelTilt;
using PixelTilt.Scene;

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
return GameApp.Run(options);
