using System.Numerics;
using Raylib_cs;
using PixelTilt.Platform.Render;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Host;

/// <summary>
/// One drawn frame: into a target of our own (multisampled, or a texture for the edge filter or for
/// none), then onto the window, optionally saved. The target keeps the last frame, so a frame in
/// which nothing moved can be shown again without drawing the world.
/// </summary>
internal sealed class WindowFrame : IDisposable
{
    MultisampleTarget? msaa;
    RenderTexture2D texture;
    EdgeFilter? filter;
    bool prepared, kept;

    /// <summary>The smoothing in use; chosen by the GL renderer on the first frame unless set before it.</summary>
    public AntiAliasing? antiAliasing { get; private set; }
    public string rendererName { get; private set; } = "";

    /// <summary>Asks for a smoothing; takes effect on the next drawn frame.</summary>
    public void Use(AntiAliasing a)
    {
        if (antiAliasing == a) return;
        Release();
        antiAliasing = a;
        prepared = false;
    }

    /// <summary>
    /// Draws the world; false when a screenshot was asked for and could not be written. Without
    /// smoothing the frame goes straight to the window, saving a copy, unless <paramref name="keep"/>
    /// asks for it to be kept for <see cref="TryRepeat"/>.
    /// </summary>
    public bool Draw(World world, IWorldRenderer renderer, string? screenshotPath, string? overlay = null, bool keep = false)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Prepare(w, h);
        Raylib.BeginDrawing();
        bool into = (keep || antiAliasing != AntiAliasing.None) && BindTarget(w, h);
        renderer.Draw(world);
        kept = into;
        if (into) ShowTarget(w, h);
        return Finish(screenshotPath, overlay);
    }

    /// <summary>Shows the last drawn frame again; false when there is none kept (the caller draws instead).</summary>
    public bool TryRepeat(string? overlay)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!kept || !SizeMatches(w, h)) return false;
        Raylib.BeginDrawing();
        ShowTarget(w, h);
        Finish(null, overlay);
        return true;
    }

    /// <summary>Chooses the smoothing and makes its target for the window's present size, ahead of the first frame.</summary>
    public void Prepare()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Prepare(w, h);
        if (msaa != null || !EnsureTexture(w, h) || filter == null) return;
        // A software GL driver readies a shader at its first draw: the filter's is drawn once here, into the hidden
        // back buffer that the first frame covers whole, so that frame does not wait for it.
        MultisampleTarget.DrawInto(0, w, h);
        filter.Draw(texture.Texture);
    }

    void Prepare(int w, int h)
    {
        if (prepared) return;
        prepared = true;
        rendererName = MultisampleTarget.RendererName();
        antiAliasing ??= AntiAliasingChoice.ForRenderer(rendererName);
        if (antiAliasing is AntiAliasing.Msaa4 or AntiAliasing.Msaa2)
        {
            msaa = MultisampleTarget.TryCreate(w, h, antiAliasing == AntiAliasing.Msaa4 ? 4 : 2);
            if (msaa != null) return;
            Console.Error.WriteLine("PixelTilt: multisampling is not available here; smoothing edges with a filter instead.");
            antiAliasing = AntiAliasing.EdgeFilter;
        }
        if (antiAliasing == AntiAliasing.EdgeFilter) filter = new EdgeFilter();
    }

    bool SizeMatches(int w, int h) => msaa != null ? msaa.width == w && msaa.height == h
        : texture.Id != 0 && texture.Texture.Width == w && texture.Texture.Height == h;

    bool BindTarget(int w, int h)
    {
        if (msaa != null)
        {
            if (!msaa.Resize(w, h)) return false;
            msaa.Bind();
            return true;
        }
        if (!EnsureTexture(w, h)) return false;
        MultisampleTarget.DrawInto(texture.Id, w, h);
        return true;
    }

    /// <summary>A texture target of the window's size; false when none could be made.</summary>
    bool EnsureTexture(int w, int h)
    {
        if (texture.Id == 0 || texture.Texture.Width != w || texture.Texture.Height != h)
        {
            if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(w, h);
        }
        return texture.Id != 0;
    }

    void ShowTarget(int w, int h)
    {
        if (msaa != null) { msaa.Resolve(w, h); return; }
        MultisampleTarget.DrawInto(0, w, h);
        if (filter != null) filter.Draw(texture.Texture);
        else MultisampleTarget.Copy(texture.Id, w, h);
    }

    static bool Finish(string? screenshotPath, string? overlay)
    {
        bool ok = true;
        if (screenshotPath != null) ok = Screenshot.Save(screenshotPath);
        if (overlay != null) DrawOverlay(overlay);
        Raylib.EndDrawing();
        return ok;
    }

    static void DrawOverlay(string text)
    {
        const int size = 16, pad = 6;
        var extent = Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, 1);
        Raylib.DrawRectangle(0, 0, (int)extent.X + 2 * pad, (int)extent.Y + 2 * pad, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(pad, pad), size, 1, Raylib_cs.Color.White);
    }

    void Release()
    {
        msaa?.Dispose();
        msaa = null;
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = default;
        filter?.Dispose();
        filter = null;
        kept = false;
    }

    public void Dispose() => Release();
}
