/*
 * Walks the world's canvases from the lowest sorting order up, gathers each one's graphics into
 * one reused list and paints them in that order, so later ones cover earlier ones. Rectangles
 * arrive in y-up screen pixels and are flipped to Raylib's y-down just before drawing. Fonts are
 * baked on first use for each pixel size and weight and kept until Dispose, so both drawing and
 * disposal need Raylib's window to be open.
 */
using System.Numerics;
using Raylib_cs;
using PixelTilt.Platform.Render;
using RlFont = Raylib_cs.Font;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.UI;

/// <summary>
/// Draws the UI canvases over the 3D view with Raylib: images (plain, rounded, filled in part,
/// textured) and text in the shipped DejaVu font, baked per pixel size so it stays sharp.
/// </summary>
internal sealed class UIDrawer : IDisposable
{
    readonly GpuResources gpu;
    readonly Dictionary<(int size, bool bold), RlFont> fonts = new();
    readonly List<Graphic> graphics = new();
    readonly int[] codepoints = Enumerable.Range(32, 224).ToArray(); // Latin-1

    public UIDrawer(GpuResources gpu) => this.gpu = gpu;

    /// <summary>The font files shipped in assets/fonts beside the executable.</summary>
    public static string FontPath(bool bold) =>
        Path.Combine(AppContext.BaseDirectory, "assets", "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");

    public void Draw(World world)
    {
        int screenH = world.screen.height;
        var order = UIRegistry.Of(world).inDrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            order[i].CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                if (g.rectTransform == null) continue;
                switch (g)
                {
                    case Image img: DrawImage(img, screenH); break;
                    case Text txt: DrawText(txt, screenH); break;
                }
            }
        }
        // Raylib queues 2D shapes in a batch; flushing here puts the UI on screen before the
        // caller changes any render state.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Raylib's y is the top edge measured downwards: on a 1080-pixel-high screen, y 100 with
    /// height 50 has yMax 150 and becomes 930.
    /// </summary>
    static Rectangle ToRaylib(Rect r, int screenH) => new(r.x, screenH - r.yMax, r.width, r.height);

    void DrawImage(Image img, int screenH)
    {
        if (img.color.a <= 0) return;
        var full = img.rectTransform!.screenRect;
        var shown = img.FilledScreenRect();
        if (shown.width <= 0 || shown.height <= 0) return;
        var col = RaylibConvert.ToRaylib(img.color);
        bool clipped = shown != full;
        bool rounded = img.type == ImageType.Rounded;
        if (img.texture == null && !rounded)
        {
            Raylib.DrawRectangleRec(ToRaylib(shown, screenH), col);
            return;
        }
        // Textures and rounded shapes are drawn at full size and cut by the scissor, so a partial
        // fill uncovers them instead of squeezing them.
        if (clipped)
        {
            var s = ToRaylib(shown, screenH);
            Raylib.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        }
        var dst = ToRaylib(full, screenH);
        if (img.texture != null)
        {
            var tex = gpu.Get(img.texture);
            // Pictures are stored bottom row first; a negative source height turns them the right way up.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dst, Vector2.Zero, 0, col);
        }
        else
        {
            // Pixels per canvas unit: a 100-unit-high image shown 200 pixels high gives 2, so a
            // radius of 20 becomes 40 pixels and, if 200 is the shorter side, a roundness of 0.4.
            float scale = full.height / MathF.Max(1e-3f, img.rectTransform.size.Y);
            float radius = img.cornerRadius * scale;
            float roundness = Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(dst.Width, dst.Height)), 0, 1);
            Raylib.DrawRectangleRounded(dst, roundness, 10, col);
        }
        if (clipped) Raylib.EndScissorMode();
    }

    void DrawText(Text t, int screenH)
    {
        if (string.IsNullOrEmpty(t.text) || t.color.a <= 0) return;
        var rt = t.rectTransform!;
        var r = rt.screenRect;
        var m = rt.ComputeMapping();
        float px = t.fontSize * MathF.Abs(m.scale.Y);
        if (px < 1) return;
        var font = Font((int)MathF.Round(px), t.bold);
        var size = Raylib.MeasureTextEx(font, t.text, px, 0);
        // The value encodes a 3 x 3 grid, column by remainder and row by quotient: 5 is column 2
        // (right) and row 1 (middle).
        int a = (int)t.alignment;
        float x = (a % 3) switch { 0 => r.x, 1 => r.x + (r.width - size.X) / 2, _ => r.xMax - size.X };
        // Rows of the alignment: upper, middle, lower; Raylib places text by its top edge.
        float top = (a / 3) switch { 0 => screenH - r.yMax, 1 => screenH - r.yMax + (r.height - size.Y) / 2, _ => screenH - r.y - size.Y };
        Raylib.DrawTextEx(font, t.text, new Vector2(MathF.Round(x), MathF.Round(top)), px, 0, RaylibConvert.ToRaylib(t.color));
    }

    unsafe RlFont Font(int size, bool bold)
    {
        // The clamped size is the cache key, so text of 500 pixels shares the 400 bake and is
        // scaled up when drawn.
        size = Math.Clamp(size, 6, 400);
        if (fonts.TryGetValue((size, bold), out var f)) return f;
        var path = FontPath(bold);
        if (File.Exists(path))
        {
            fixed (int* cp = codepoints)
            {
                // The native loader reads a C string, hence the added terminator; both arrays are
                // pinned while it runs.
                var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = bytes) f = Raylib.LoadFontEx((sbyte*)p, size, cp, codepoints.Length);
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        else f = Raylib.GetFontDefault(); // a broken install still shows its numbers
        fonts[(size, bold)] = f;
        return f;
    }

    public void Dispose()
    {
        // Font may have cached Raylib's own default font, which Raylib unloads itself, so entries
        // sharing its texture are skipped.
        var def = Raylib.GetFontDefault();
        foreach (var f in fonts.Values)
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
