using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// Keeps the main menu's title off the board. A tall window has room for it where the scene puts it, over
/// the board's far edge; a wider one fits the board to its height, and the board then reaches up to the
/// HUD's bars. There the title goes, as large as it fits up to its own size, either into the gap between
/// the bars and the board or into the strip beside the board, whichever lets it be larger. The board
/// itself never moves for it.
/// </summary>
public sealed class MenuTitle : Behaviour
{
    public Text title = null!;
    public Text shadow = null!;
    /// <summary>Where the scene puts the title: its box's place from the top centre, its box and its letters, UI units.</summary>
    public Vector2 place, box, shadowOffset;
    public float fontSize;
    /// <summary>UI units kept between the title and the board, the bars or the window's side.</summary>
    public float margin = 24;
    /// <summary>The strip along the window's top over the colour row, UI units down from the top: from the corner pills' top to the row's.</summary>
    public (float top, float foot) topStrip;
    /// <summary>The corner pills' width with their margin from the side, UI units: the top strip runs between them.</summary>
    public float cornerWidth;

    protected override void Update()
    {
        // Fitted again only when what it is fitted to changes: the window, the board, the camera's place or the text.
        var gm = GameManager.instance;
        var cam = gm.mainCamera is { isDestroyed: false } c ? c.transform : null;
        var key = (screen.width, screen.height, gm.levelController?.currentCanvas, cam?.position ?? default, cam?.rotation ?? default, title.text);
        if (key == fitted) return;
        fitted = key;
        Fit();
    }

    [NonSerialized] (int, int, CanvasBuilder?, Vector3, Quaternion, string?) fitted;

    /// <summary>Places the title for the current window and board.</summary>
    public void Fit()
    {
        var gm = GameManager.instance;
        var ui = gm.uiManager;
        if (ui.canvasScaler == null || screen.width <= 0 || screen.height <= 0
            || gm.levelController?.currentCanvas is not { isDestroyed: false } canvas || gm.mainCamera is not { isDestroyed: false } cam)
        {
            Put(place, box, fontSize);
            return;
        }
        float k = ui.canvasScaler.ScaleFactorFor(screen.width, screen.height); // pixels per UI unit
        var board = BoardOnScreen(canvas, cam);
        // UI units from the window's top centre, y up: the board's top, foot and left side, and the bars' foot.
        float w = screen.width / k;
        float boardTop = (board.yMax - screen.height) / k, boardFoot = (board.y - screen.height) / k;
        float boardLeft = (board.x - screen.width / 2f) / k;
        float barsFoot = -ui.hudTopBand;
        float across = Math.Max(1, title.text.Length) * Text.GlyphWidth; // the line's width in letter sizes

        // Where the scene puts it, when that leaves the board alone.
        if (place.Y - fontSize / 2 + Foot(fontSize) >= boardTop)
        {
            Put(place, box, fontSize);
            return;
        }
        // Otherwise the largest of: in the gap over the board; in the top strip between the corner pills, over
        // the colour row; in the strip to the board's left, below the bars. A line's height is its letter size.
        float gap = Math.Min(barsFoot - boardTop - 2 * margin, (w - 2 * margin) / across);
        float topWidth = w - 2 * cornerWidth - 2 * margin;
        float top = Math.Min(topStrip.foot - topStrip.top, topWidth / across);
        float sideWidth = boardLeft + w / 2 - 2 * margin;
        float side = Math.Min(barsFoot - boardFoot - 2 * margin, sideWidth / across);
        float best = Math.Max(1, Math.Min(fontSize, Math.Max(gap, Math.Max(top, side))));
        if (gap >= best)
            Put(new Vector2(0, (barsFoot + boardTop) / 2), new Vector2(w - 2 * margin, box.Y), best);
        else if (top >= best)
            Put(new Vector2(0, -(topStrip.top + topStrip.foot) / 2), new Vector2(topWidth, box.Y), best);
        else
            Put(new Vector2(-w / 2 + margin + sideWidth / 2, barsFoot - margin - best / 2), new Vector2(sideWidth, box.Y), best);
    }

    /// <summary>
    /// How far above the line's foot the letters and their shadow end, UI units at <paramref name="size"/>: a line
    /// without descenders stands on its baseline, a fifth of its size up; the shadow hangs under it.
    /// </summary>
    float Foot(float size)
    {
        bool descends = title.text.AsSpan().IndexOfAny("gjpqyQJ,;") >= 0;
        return (descends ? 0f : Descent * size) + Math.Min(0, shadowOffset.Y) * (size / fontSize);
    }

    // The share of a line's height under the bold face's baseline.
    const float Descent = 0.2f;

    /// <summary>The title's letters centred at <paramref name="centre"/> (from the top centre) in a box of <paramref name="size"/>, the shadow with them.</summary>
    void Put(Vector2 centre, Vector2 size, float letters)
    {
        var top = new Vector2(0.5f, 1f);
        title.fontSize = letters;
        title.rectTransform!.Place(top, centre, size);
        shadow.fontSize = letters;
        shadow.rectTransform!.Place(top, centre + shadowOffset * (letters / fontSize), size);
    }

    /// <summary>
    /// The title's letters on the screen, pixels from the bottom-left, with their shadow: a line one letter size
    /// high from its baseline's foot (see <see cref="Foot"/>), <see cref="Text.GlyphWidth"/> of it across per letter.
    /// </summary>
    public Rect LettersOnScreen()
    {
        var r = title.rectTransform!.screenRect;
        float k = r.height / title.rectTransform.sizeDelta.Y;
        float size = title.fontSize * k, wide = Math.Min(r.width, Math.Max(1, title.text.Length) * Text.GlyphWidth * size);
        float foot = r.center.Y - size / 2 + Foot(title.fontSize) * k;
        return new Rect(r.center.X - wide / 2, foot, wide, r.center.Y + size / 2 - foot);
    }

    /// <summary>The board with its frame on the screen, pixels from the bottom-left: the box round its frame's corners, foot to top.</summary>
    public static Rect BoardOnScreen(CanvasBuilder canvas, Camera cam)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in (ReadOnlySpan<MeshRenderer>)[canvas.leftTopCorner, canvas.rightTopCorner, canvas.leftBottomCorner, canvas.rightBottomCorner])
        {
            var at = corner.transform.position;
            var (min, max) = corner.GetComponent<MeshFilter>()?.sharedMesh?.bounds ?? (Vector3.Zero, Vector3.Zero);
            foreach (float y in (ReadOnlySpan<float>)[min.Y, max.Y])
            {
                var p = cam.WorldToScreenPoint(at + new Vector3(0, y, 0));
                (x0, y0, x1, y1) = (Math.Min(x0, p.X), Math.Min(y0, p.Y), Math.Max(x1, p.X), Math.Max(y1, p.Y));
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
