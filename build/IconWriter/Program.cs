using PixelTilt.UI;

// usage: IconWriter DIR: writes pixeltilt.png, pixeltilt.ico and pixeltilt.icns into DIR.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconWriter DIR");
    return 2;
}
IconFiles.WriteAll(args[0]);
return 0;
