/*
 * Builds the picture gallery and the main-menu button that opens it, then hands the finished
 * `Gallery` back to `Build`. All nodes are made once at start-up; the code here only creates and
 * places them, fills the `Gallery` fields and connects the presses, while opening, paging and tile
 * choice are left to `Gallery`'s own methods. It must run after `BuildMainMenu`, since it extends
 * the `MenuFocus` added there. Creation order matters too: the screen is made after the main menu
 * so that it draws over it, and within each tile the later images cover the earlier ones.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;
using PixelTilt.UI;
using static PixelTilt.App.UILayout;

namespace PixelTilt.App;

public static partial class UIScreens
{
    /// <summary>
    /// The gallery screen over the main menu, and the menu's button that opens it: a pill in the top-left
    /// corner, the coin counter's size and margin, so the two corners match.
    /// </summary>
    static Gallery BuildGallery(World world, Style st, UIManager ui, Transform root, string? dataDir)
    {
        // `Size` throws a `SceneDataException` unless both numbers are above 0; the margin may be
        // 0, which puts the pill flush in the corner.
        var pillSize = st.Size("coinCounterSize");
        float margin = st.FromEdge("coinCounterFromCorner");
        var topLeft = new Vector2(0f, 1f);
        // `BigButton` takes no pivot, so the position is the pill's centre: half its size is added
        // to the margin. `CoinCounter` gives the margin alone because it pivots on its corner.
        var open = BigButton(world, "GalleryButton", ui.mainMenu.transform, topLeft, new Vector2(margin + pillSize.X / 2, -margin - pillSize.Y / 2), pillSize,
            st.T("gallery"), st, "button2", "button2Edge");

        var screenRect = Screen(world, "Gallery", root);
        var gallery = screenRect.gameObject.AddComponent<Gallery>();
        gallery.view = screenRect;
        open.button.onClick.AddListener(gallery.Open);
        // The corner pill is the menu's top button for the keys too.
        var focus = ui.mainMenu.gameObject.GetComponent<MenuFocus>()!;
        // Prepends to the list `BuildMainMenu` filled with Start and the block-stage button;
        // `focus.home` stays on Start.
        focus.buttons = [open.button, .. focus.buttons];
        gallery.bundledFolder = StarterScene.BundledLevelsDir;
        // Without a data folder this is "", not null.
        gallery.userFolder = UserLevelsFolder(dataDir);
        gallery.nextTagText = st.T("galleryNext");
        gallery.startedTagText = st.T("galleryStarted");
        gallery.columns = GalleryPage.Columns;
        gallery.thumbBox = GalleryPage.ThumbBox;
        (gallery.folderLineWidth, gallery.folderFontSize) = (GalleryPage.LineSize.X, GalleryPage.FolderPathFontSize);

        var screen = screenRect.transform;
        Img(world, "Backdrop", screen, st.C("galleryBack")).rectTransform!.Stretch(); // takes the pointer: the menu under it is not pressed
        Label(world, "Title", screen, Center, GalleryPage.TitleOffset, GalleryPage.TitleSize, st.T("galleryTitle"), GalleryPage.TitleFontSize, st.C("title"), bold: true);
        gallery.countText = Label(world, "Count", screen, Center, GalleryPage.CountOffset, GalleryPage.LineSize, "", GalleryPage.CountFontSize, st.C("title"));

        // One slot per tile of a page, 4 × 4 = 16. The four arrays run in parallel: index i is the
        // same tile in each.
        int slots = GalleryPage.Columns * GalleryPage.Rows;
        (gallery.tiles, gallery.glows, gallery.thumbs, gallery.tags) = (new Button[slots], new Image[slots], new Image[slots], new Text[slots]);
        // Centre to centre, 220 + 36 = 256. The grid is then 4 × 220 + 3 × 36 = 988 wide, which
        // leaves 46 on either side of the 1080 reference width.
        const float pitch = GalleryPage.Tile + GalleryPage.TileGap;
        for (int i = 0; i < slots; i++)
        {
            int column = i % GalleryPage.Columns, row = i / GalleryPage.Columns;
            // Row by row from the top left, centred on (0, 170). Slot 0 lands at (-384, 554), slot
            // 6 (column 2, row 1) at (128, 298) and slot 15 at (384, -214). Dividing by 2f keeps
            // the half step an even count needs.
            var at = new Vector2((column - (GalleryPage.Columns - 1) / 2f) * pitch, GalleryPage.GridCentreY + ((GalleryPage.Rows - 1) / 2f - row) * pitch);
            var tile = Node(world, $"Tile{i}", screen, Center, at, new Vector2(GalleryPage.Tile)).transform;
            float radius = GalleryPage.Tile * GalleryPage.TileRoundness;
            // Half the spread is added to the radius because the glow sticks out by that much on
            // each side, so its corners stay concentric with the tile's: 28.6 + 12 = 40.6.
            gallery.glows[i] = Img(world, "Glow", tile, st.C("highlight"), radius + GalleryPage.GlowSpread / 2);
            gallery.glows[i].rectTransform!.Place(Center, Vector2.Zero, new Vector2(GalleryPage.Tile + GalleryPage.GlowSpread));
            Img(world, "Shadow", tile, st.C("shadow"), radius).rectTransform!.Place(Center, Shared.PanelShadowOffset, new Vector2(GalleryPage.Tile));
            Img(world, "Face", tile, st.C("panel"), radius).rectTransform!.Stretch();
            gallery.thumbs[i] = Img(world, "Thumb", tile, Color.White);
            gallery.thumbs[i].rectTransform!.Place(Center, Vector2.Zero, new Vector2(GalleryPage.ThumbBox));
            // The null style leaves out the panel's shadow; a radius of half the height makes a
            // full pill.
            var tag = Panel(world, "Tag", tile, Center, GalleryPage.TagOffset, GalleryPage.TagSize, st.C("hint"), null, GalleryPage.TagSize.Y / 2);
            gallery.tags[i] = Label(world, "TagText", tag, Center, Vector2.Zero, GalleryPage.TagSize, "", GalleryPage.TagFontSize, st.C("title"), bold: true);
            var button = tile.gameObject.AddComponent<Button>();
            // Added before the tile's action, the order `BigButton` uses, so the click sound comes
            // first.
            button.onClick.AddListener(Click);
            // A copy for the lambda: a `for` variable is shared by all its closures, so capturing
            // `i` would make every tile report 16.
            int slot = i;
            button.onClick.AddListener(() => gallery.OnTilePressed(slot));
            gallery.tiles[i] = button;
        }

        var previous = BigButton(world, "PreviousPage", screen, Center, new Vector2(-GalleryPage.PagerArrowX, GalleryPage.PagerY), GalleryPage.PagerArrowSize, "<",
            st, "button2", "button2Edge");
        previous.button.onClick.AddListener(() => gallery.TurnPage(-1));
        gallery.previousPage = previous.button;
        var next = BigButton(world, "NextPage", screen, Center, new Vector2(GalleryPage.PagerArrowX, GalleryPage.PagerY), GalleryPage.PagerArrowSize, ">",
            st, "button2", "button2Edge");
        next.button.onClick.AddListener(() => gallery.TurnPage(1));
        gallery.nextPage = next.button;
        gallery.pageText = Label(world, "Page", screen, Center, new Vector2(0, GalleryPage.PagerY), GalleryPage.PageTextSize, "", GalleryPage.PageFontSize, st.C("title"),
            bold: true);

        Label(world, "FolderLabel", screen, Center, GalleryPage.FolderLabelOffset, GalleryPage.LineSize, st.T("galleryFolder"), GalleryPage.FolderLabelFontSize,
            st.C("title"), bold: true);
        gallery.folderText = Label(world, "FolderPath", screen, Center, GalleryPage.FolderPathOffset, GalleryPage.LineSize, "", GalleryPage.FolderPathFontSize, st.C("title"));
        var openFolder = BigButton(world, "OpenFolderButton", screen, Center, new Vector2(-GalleryPage.ButtonX, GalleryPage.ButtonsY), GalleryPage.ButtonSize,
            st.T("galleryOpen"), st, "button2", "button2Edge");
        openFolder.button.onClick.AddListener(gallery.OnOpenFolderPressed);
        var back = BigButton(world, "BackButton", screen, Center, new Vector2(GalleryPage.ButtonX, GalleryPage.ButtonsY), GalleryPage.ButtonSize,
            st.T("galleryBack"), st, "button", "buttonEdge");
        back.button.onClick.AddListener(gallery.Close);
        gallery.statusText = Label(world, "Status", screen, Center, GalleryPage.StatusOffset, GalleryPage.LineSize, "", GalleryPage.StatusFontSize, st.C("title"));
        Label(world, "Hint", screen, Center, GalleryPage.HintOffset, GalleryPage.LineSize, st.T("galleryHint"), GalleryPage.HintFontSize, st.C("title"));
        // Hidden last, once everything is built and wired. `Build` also links the result to the
        // pause menu's back action, which asks the gallery only when the picture preview did not
        // handle it.
        screenRect.gameObject.SetActive(false);
        return gallery;
    }
}
