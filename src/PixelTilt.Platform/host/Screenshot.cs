/*
 * Reads the drawn frame back and writes it to disk; WindowFrame calls it before drawing the
 * overlay, which so stays out of the picture, and before EndDrawing swaps the buffers.
 */
using Raylib_cs;

namespace PixelTilt.Platform.Host;

/// <summary>Saves what the window shows (its back buffer, after the frame is drawn) as PNG.</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Draws still queued in Raylib's batch would be missing from the image without this
            // flush.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            // The pixels are native memory, freed here whether or not the export worked.
            Raylib.UnloadImage(img);
            if (!ok) Console.Error.WriteLine($"PixelTilt: could not write the screenshot '{full}' (the name must end in .png).");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"PixelTilt: could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }
}
