using System.Globalization;
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Level;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// The main menu's picture gallery: every picture met so far as a thumbnail, page by page, the bundled
/// ones in play order, then the player's own. A finished picture shows in its colours and plays once
/// when chosen, leaving the saved level and progress alone; the picture the player is on shows grey
/// with its tag and starts the level as Start does. Pictures not reached yet stay hidden, so the
/// gallery never gives away a picture before it is played. The player's pictures folder is shown
/// and opened from here.
/// </summary>
public sealed class Gallery : Behaviour
{
    /// <summary>The gallery screen; hidden until the menu's button opens it.</summary>
    public RectTransform view = null!;
    /// <summary>One tile per place on a page, in reading order: its button, the selection glow, the thumbnail and the tag.</summary>
    public Button[] tiles = Array.Empty<Button>();
    public Image[] glows = Array.Empty<Image>();
    public Image[] thumbs = Array.Empty<Image>();
    public Text[] tags = Array.Empty<Text>();
    /// <summary>Tiles in a row of the page.</summary>
    public int columns = 4;
    /// <summary>UI units a thumbnail may fill, keeping the picture's shape.</summary>
    public float thumbBox = 180;
    public Text countText = null!;
    public Text pageText = null!;
    public Button previousPage = null!;
    public Button nextPage = null!;
    public Text folderText = null!;
    /// <summary>The path's line: its width and its largest letters, UI units; a long path gets smaller letters to fit.</summary>
    public float folderLineWidth = 1000, folderFontSize = 30;
    /// <summary>The one line saying the folder could not be opened; empty otherwise.</summary>
    public Text statusText = null!;
    /// <summary>The tags' words. From scene.json (ui.texts.galleryNext, ui.texts.galleryStarted).</summary>
    public string nextTagText = "", startedTagText = "";
    /// <summary>The bundled pictures' folder: pictures from elsewhere are the player's own.</summary>
    public string bundledFolder = "";
    /// <summary>The player's pictures folder; empty when there is no data folder.</summary>
    public string userFolder = "";
    /// <summary>A horizontal drag this long turns the page, UI units.</summary>
    public float swipeDistance = 120;
    public FolderOpener opener = new();

    /// <summary>What the gallery shows, worked out when it opens.</summary>
    [NonSerialized] public List<GalleryEntry> entries = new();
    /// <summary>The page showing, from 0.</summary>
    [NonSerialized] public int page;
    /// <summary>The chosen entry, moved by the arrow keys; Enter plays it.</summary>
    [NonSerialized] public int selected;
    [NonSerialized] readonly Dictionary<(int template, bool colour), Texture2D> thumbnails = new();
    [NonSerialized] int[]? hashes;
    [NonSerialized] Vector2? dragFrom;

    public bool isOpen => view.gameObject.activeSelf;
    int perPage => tiles.Length;
    public int pageCount => Math.Max(1, (entries.Count + perPage - 1) / perPage);

    public void Open()
    {
        var gm = GameManager.instance;
        if (gm.gameState != GameState.MainMenu) return;
        entries = Read(gm.levelController);
        int current = entries.FindIndex(e => e.mark != GalleryMark.None);
        selected = Math.Max(0, current);
        page = selected / perPage;
        folderText.text = userFolder.Length > 0 ? userFolder : "There is no data folder: pictures cannot be kept in this run.";
        folderText.fontSize = Math.Min(folderFontSize, folderLineWidth / (Text.GlyphWidth * Math.Max(1, folderText.text.Length)));
        statusText.text = "";
        gm.uiManager.mainMenu.gameObject.SetActive(false);
        Show(true);
        ShowPage();
    }

    /// <summary>Back to the main menu.</summary>
    public void Close()
    {
        if (!isOpen) return;
        Show(false);
        var gm = GameManager.instance;
        if (gm.gameState == GameState.MainMenu) gm.uiManager.mainMenu.gameObject.SetActive(true);
    }

    /// <summary>
    /// Shows or hides the screen. While it shows, the 3D view under its opaque backdrop is not drawn: on a
    /// software renderer at full HD that keeps the gallery's frames as cheap as the menu's.
    /// </summary>
    void Show(bool shown)
    {
        view.gameObject.SetActive(shown);
        if (GameManager.instance.mainCamera is { isDestroyed: false } cam) cam.enabled = !shown;
    }

    /// <summary>Esc while the gallery shows: back to the menu. True when it took the key.</summary>
    public bool Back()
    {
        if (!isOpen) return false;
        Close();
        return true;
    }

    /// <summary>
    /// The pictures to show, in template order (the bundled ones in play order, then the player's own). A
    /// bundled picture is finished once the level has passed its place in the first round, or when its
    /// finish was saved; the player's own pictures change places as the folder changes, so only the saved
    /// finish counts for them. The picture in progress (the saved last picture) shows, finished or not.
    /// </summary>
    public List<GalleryEntry> Read(LevelController lc)
    {
        int n = lc.patternPrefabs.Length;
        if (hashes == null || hashes.Length != n)
        {
            hashes = new int[n];
            for (int i = 0; i < n; i++) hashes[i] = lc.PictureHash(i);
        }
        int current = CurrentTemplate(hashes);
        var mark = GameDatas.canvasProgress > 0 ? GalleryMark.Started : GalleryMark.Next;
        int passed = GameDatas.playerLevel - 1;
        var list = new List<GalleryEntry>();
        for (int i = 0; i < n; i++)
        {
            bool bundled = IsBundled(lc.patternPrefabs[i]);
            bool finished = (bundled && i < passed) || GameDatas.IsPictureFinished(hashes[i]);
            if (finished || i == current) list.Add(new GalleryEntry(i, finished, i == current ? mark : GalleryMark.None));
        }
        return list;
    }

    /// <summary>The template the saved last picture names, -1 when none is that picture.</summary>
    static int CurrentTemplate(int[] hashes)
    {
        int id = GameDatas.lastCanvasId;
        if (id < 0 || id >= hashes.Length) return -1;
        return !GameDatas.store.HasKey(GameDatas.LastCanvasHashKey) || hashes[id] == GameDatas.lastCanvasHash ? id : -1;
    }

    bool IsBundled(GameObject template)
    {
        string? path = template.GetComponent<Canvas.CanvasBuilder>()!.pattern.sourcePath;
        return path != null && bundledFolder.Length > 0
            && string.Equals(Path.GetFullPath(Path.GetDirectoryName(path)!), Path.GetFullPath(bundledFolder), StringComparison.Ordinal);
    }

    protected override void Update()
    {
        if (!isOpen) return;
        // A dropped picture played from its preview, or anything else that left the menu, takes the gallery with it.
        if (GameManager.instance.gameState != GameState.MainMenu)
        {
            Show(false);
            return;
        }
        if (opener.Poll() is string failed) statusText.text = failed;
        var input = this.input;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)) Select(selected + 1);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) Select(selected - 1);
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S)) Select(selected + columns);
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W)) Select(selected - columns);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Choose(selected);
        // the wheel turned towards the player goes on down the pictures
        if (input.wheel != 0) TurnPage(input.wheel < 0 ? 1 : -1);
        Swipe(input);
    }

    /// <summary>A drag across the screen turns the page: to the left for the next one.</summary>
    void Swipe(InputState input)
    {
        var p = new Vector2(input.mousePosition.X, input.mousePosition.Y);
        if (input.GetMouseButtonDown(0)) dragFrom = p;
        if (!input.GetMouseButtonUp(0) || dragFrom is not Vector2 from) return;
        dragFrom = null;
        float scale = view.screenRect.width / MathF.Max(1f, view.size.X);
        float dx = (p.X - from.X) / MathF.Max(1e-3f, scale);
        if (MathF.Abs(dx) >= swipeDistance) TurnPage(dx < 0 ? 1 : -1);
    }

    /// <summary>Moves the choice to entry <paramref name="index"/> (kept in range), turning to its page.</summary>
    public void Select(int index)
    {
        if (entries.Count == 0) return;
        selected = Math.Clamp(index, 0, entries.Count - 1);
        page = selected / perPage;
        ShowPage();
    }

    public void TurnPage(int by)
    {
        int to = Math.Clamp(page + by, 0, pageCount - 1);
        if (to == page) return;
        page = to;
        selected = Math.Min(page * perPage, entries.Count - 1);
        ShowPage();
    }

    /// <summary>A tile pressed: its entry chosen.</summary>
    public void OnTilePressed(int slot)
    {
        int index = page * perPage + slot;
        if (index >= entries.Count) return;
        selected = index;
        Choose(index);
    }

    /// <summary>
    /// A finished picture plays once, as a dropped picture's Play does: the saved level and progress stay,
    /// and its level-clear screen leads back to the menu with the player's own level built. The picture the
    /// player is on starts as Start starts it.
    /// </summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= entries.Count) return;
        var entry = entries[index];
        if (!entry.finished && entry.mark == GalleryMark.None) return;
        var gm = GameManager.instance;
        var lc = gm.levelController;
        Show(false);
        // The menu has built the level the player is on; any other picture replaces it for one play.
        if (entry.mark == GalleryMark.None)
            lc.PlayPicture(lc.patternPrefabs[entry.template].GetComponent<Canvas.CanvasBuilder>()!.pattern);
        gm.uiManager.OnStartButtonPressed();
    }

    public void OnOpenFolderPressed()
    {
        if (userFolder.Length == 0)
        {
            statusText.text = "There is no data folder to open.";
            return;
        }
        statusText.text = opener.Open(userFolder) ?? "";
    }

    void ShowPage()
    {
        var lc = GameManager.instance.levelController;
        int first = page * perPage;
        for (int slot = 0; slot < perPage; slot++)
        {
            int index = first + slot;
            bool used = index < entries.Count;
            tiles[slot].gameObject.SetActive(used);
            if (!used) continue;
            var entry = entries[index];
            var picture = lc.patternPrefabs[entry.template].GetComponent<Canvas.CanvasBuilder>()!.pattern;
            var thumb = thumbs[slot];
            thumb.texture = Thumbnail(entry.template, picture, entry.finished);
            float scale = thumbBox / Math.Max(picture.width, picture.height);
            thumb.rectTransform!.sizeDelta = new Vector2(picture.width * scale, picture.height * scale);
            glows[slot].gameObject.SetActive(index == selected);
            var tag = tags[slot];
            tag.text = entry.mark == GalleryMark.Started ? startedTagText : nextTagText;
            tag.rectTransform!.parentRect!.gameObject.SetActive(entry.mark != GalleryMark.None);
        }
        pageText.text = $"{page + 1} / {pageCount}";
        previousPage.gameObject.SetActive(page > 0);
        nextPage.gameObject.SetActive(page < pageCount - 1);
        int done = entries.Count(e => e.finished);
        countText.text = string.Create(CultureInfo.InvariantCulture, $"{done} of {lc.patternPrefabs.Length} pictures finished");
    }

    /// <summary>A picture's thumbnail, made once: in its colours when finished, else its cells in greys on the checker, so its shape reads but not its colours.</summary>
    Texture2D Thumbnail(int template, Texture2D picture, bool colour)
    {
        if (thumbnails.TryGetValue((template, colour), out var made)) return made;
        made = PictureDrop.OnChecker(picture);
        if (!colour)
        {
            var source = picture.GetPixels32();
            var px = made.GetPixels32();
            for (int i = 0; i < px.Length; i++)
            {
                var c = source[i];
                if (c.a == 0) continue; // the checker stays
                // the cell's lightness squeezed into darker greys than the checker's
                int g = (c.r * 77 + c.g * 150 + c.b * 29) >> 8;
                byte v = (byte)(GreyFloor + g * GreySpan / 255);
                px[i] = new Color32(v, v, v, 255);
            }
            made.SetPixels32(px);
        }
        thumbnails[(template, colour)] = made;
        return made;
    }

    /// <summary>The greys of a picture not finished: from this dark, this much lighter at most (0 to 255).</summary>
    const int GreyFloor = 70, GreySpan = 110;
}
