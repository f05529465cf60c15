using Raylib_cs;
using PixelTilt.Platform.Render;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Host;

/// <summary>One drawn frame: into our multisampled target, resolved to the window, optionally saved.</summary>
internal sealed class WindowFrame : IDisposable
{
    MultisampleTarget? msaa;
    bool triedMsaa;

    /// <summary>Draws the world; false when a screenshot was asked for and could not be written.</summary>
    public bool Draw(World world, IWorldRenderer renderer, string? screenshotPath)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!triedMsaa)
        {
            triedMsaa = true;
            msaa = MultisampleTarget.TryCreate(w, h);
            if (msaa == null) Console.Error.WriteLine("PixelTilt: multisampling is not available here; drawing without it.");
        }
        Raylib.BeginDrawing();
        if (msaa != null && msaa.Resize(w, h)) msaa.Bind();
        renderer.Draw(world);
        if (msaa != null) msaa.Resolve(w, h);
        bool ok = true;
        if (screenshotPath != null) ok = Screenshot.Save(screenshotPath);
        Raylib.EndDrawing();
        return ok;
    }

    public void Dispose() => msaa?.Dispose();
}
