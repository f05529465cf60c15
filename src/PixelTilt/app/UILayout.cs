using System.Numerics;
using PixelTilt.Platform.Render;

namespace PixelTilt.App;

/// <summary>
/// The layout numbers of <see cref="UIScreens"/>, grouped by screen. Lengths are UI units of the
/// 1080 × 1920 reference resolution, y up, measured from the anchor the element is placed on; a
/// "share" is a fraction of the size named beside it. The values a level designer tunes (screen
/// positions from the edges, the main sizes) live in scene.json's "ui" section instead.
/// </summary>
public static class UILayout
{
    /// <summary>The UI canvas draws over everything else.</summary>
    public const int CanvasSortingOrder = 10;

    /// <summary>Numbers several screens share, so they look alike.</summary>
    public static class Shared
    {
        /// <summary>A rounded panel's soft shadow, under it.</summary>
        public static readonly Vector2 PanelShadowOffset = new(0, -8);
        /// <summary>The pause and level-clear panels.</summary>
        public const float DialogCornerRadius = 56;
        public const float DialogTitleFontSize = 100;
        public const float DialogTitleHeight = 140;
        /// <summary>Between two stacked big buttons, edge to edge.</summary>
        public const float ButtonGap = 50;
        /// <summary>The game's name on the main menu and the loading screen.</summary>
        public static readonly Vector2 TitleBox = new(1000, 200);

        // The white gleam on coins and stars: up and to the left of the centre; shares of the coin's diameter.
        public const float ShineX = -0.16f;
        public const float ShineY = 0.18f;
        public const float ShineDiameter = 0.22f;
        public static readonly Color ShineColor = new(1, 1, 1, 0.7f);
    }

    /// <summary>The chunky button: a dark shadow, a darker lip, then the face.</summary>
    public static class Buttons
    {
        public static readonly Vector2 ShadowOffset = new(0, -22);
        public static readonly Vector2 EdgeOffset = new(0, -12);
        /// <summary>The label sits a little high, over the lip.</summary>
        public static readonly Vector2 LabelOffset = new(0, 4);
        /// <summary>Share of the button's height.</summary>
        public const float FontShare = 0.45f;
    }

    public static class Hud
    {
        /// <summary>The note that saving waits for a lock: its bottom edge above the screen's, its box and its letters.</summary>
        public const float SaveNoteFromBottom = 40;
        public static readonly Vector2 SaveNoteSize = new(1000, 50);
        public const float SaveNoteFontSize = 30;

        // Coin counter (its size and corner margin are in scene.json).
        /// <summary>The coin's margin inside the pill, above, below and to the left.</summary>
        public const float CoinInset = 10;
        /// <summary>The face is this much narrower than the rim; it sits a little high.</summary>
        public const float CoinFaceInset = 14;
        public static readonly Vector2 CoinFaceOffset = new(0, 3);
        /// <summary>The counter's coin diameter the inset and offset above are for; other coins scale them.</summary>
        public const float CoinReference = 68;
        public const float CoinNumberRightPad = 20;
        /// <summary>The pill's width the number leaves to the coin's inset, the gap after the coin and the right pad.</summary>
        public const float CoinNumberMargins = 40;
        /// <summary>Share of the pill's height.</summary>
        public const float CoinNumberFontShare = 0.55f;

        /// <summary>
        /// The level bar under the icon row, at its longest; the clear icon stands at its right end.
        /// UIManager.SetUIColorIcons sizes it to the level's colours within the same 900 and inset.
        /// </summary>
        public static readonly Vector2 LevelBarSize = new(900, 30);
        /// <summary>A bar's fill inside its track, on every side (the level bar and the colour's bar).</summary>
        public const float BarInset = 5;

        // A colour slot; shares of the icon size.
        /// <summary>The highlight reaches this much past the tile, half on each side.</summary>
        public const float GlowSpread = 18;
        public const float GlowRoundness = 0.4f;
        public const float TileRoundness = 0.28f;
        public static readonly Vector2 TileShadowOffset = new(0, -5);
        /// <summary>The filling progress shows inside the tile by this much, half on each side.</summary>
        public const float ProgressInset = 8;
        public const float ProgressRoundness = 0.24f;
        public const float RingDiameter = 0.7f;
        public const float ColorDiameter = 0.6f;
        /// <summary>The colour-blind aid's mark in the middle of the swatch, which still shows round it.</summary>
        public const float SymbolSize = 0.5f;
        /// <summary>The done badge on the tile's lower-right corner, its centre this far right and down.</summary>
        public const float TickOffset = 0.38f;
        public const float TickDiameter = 0.5f;
        public const float MarkNudgeX = 0.02f;
        public const float MarkSize = 0.42f;

        // The finish flag on the clear icon's disc.
        /// <summary>Share of the icon size.</summary>
        public const float FlagDisc = 1.1f;
        /// <summary>A check's side, share of the disc.</summary>
        public const float FlagCell = 0.16f;
        public const int FlagRows = 2;
        public const int FlagColumns = 3;
        /// <summary>The bottom-left check's centre from the disc's centre, in cells.</summary>
        public const float FlagShiftX = -0.6f;
        public const float FlagShiftY = 0.1f;
        /// <summary>The pole's centre from the disc's centre and its length, in cells.</summary>
        public const float PoleX = -1.6f;
        public const float PoleY = -0.4f;
        public const float PoleLength = 4.4f;
        public const float PoleWidth = 5;
        public const float PoleRadius = 2;

        /// <summary>The block stage's level pill, left of its bar with this gap; its digits a share of its height.</summary>
        public static readonly Vector2 StageLevelSize = new(130, 76);
        public const float StageLevelGap = 16;
        public const float StageLevelFontShare = 0.6f;

        /// <summary>Room left between the HUD's bands (the bars above, the joystick below) and the board fitted between them.</summary>
        public const float BandMargin = 20;

        /// <summary>The joystick's inner ring, share of the stick's size.</summary>
        public const float JoystickInner = 0.62f;
    }

    /// <summary>The tutorial hint: a text pill with a hand dragging along a dotted track above it.</summary>
    public static class Teach
    {
        public const float Width = 760;
        public static readonly Vector2 Size = new(Width, 420);
        public static readonly Vector2 TextPanelOffset = new(0, 60);
        public static readonly Vector2 TextPanelSize = new(Width, 120);
        public static readonly Vector2 TextSize = new(740, 110);
        public const float FontSize = 50;
        /// <summary>The track's height above the hint's bottom.</summary>
        public const float TrackY = 300;
        public const int Dots = 9;
        /// <summary>Every so many dots one is bigger.</summary>
        public const int BigDotEvery = 4;
        public const float BigDot = 26;
        public const float SmallDot = 18;
        /// <summary>The hand swings this far either side of the centre; the dots span the same.</summary>
        public const float HandSwing = 200;
        public static readonly Vector2 HandSize = new(176, 220);
    }

    public static class MainMenu
    {
        public static readonly Vector2 TitleShadowOffset = new(6, -9);
        /// <summary>Gap between the subtitle's bottom and the level pill's top.</summary>
        public const float SubtitleAbovePill = 24;
        public static readonly Vector2 SubtitleSize = new(700, 66);
        public const float SubtitleFontSize = 38;
        /// <summary>The level pill's centre above the start button's top.</summary>
        public const float LevelPillAbove = 90;
        public static readonly Vector2 LevelPillSize = new(300, 84);
        public const float LevelFontSize = 50;
        /// <summary>The keys' focus glow, this much larger than its button across and down.</summary>
        public const float FocusGlowSpread = 28;
    }

    /// <summary>The preview of a picture dropped on the window.</summary>
    public static class Preview
    {
        public static readonly Vector2 PanelSize = new(900, 1240);
        public static readonly Vector2 TitleOffset = new(0, -90);
        public static readonly Vector2 TitleSize = new(800, 100);
        public const float TitleFontSize = 70;
        /// <summary>The box the picture is scaled into, keeping its shape; its centre below the panel's top.</summary>
        public static readonly Vector2 PictureBox = new(680, 620);
        public const float PictureCentreFromTop = 520;
        public const float SwatchSize = 54, SwatchGap = 12;
        public const float SwatchRowFromTop = 880;
        public static readonly Vector2 ButtonSize = new(250, 120);
        public const float ButtonGap = 20;
        public const float ButtonsFromBottom = 110;
        /// <summary>The one-line message: above the menu's buttons, across the screen.</summary>
        public static readonly Vector2 MessageOffset = new(0, 700);
        public static readonly Vector2 MessageSize = new(1000, 120);
        public const float MessageFontSize = 36;
    }

    /// <summary>
    /// The level-clear screen keeps to the window's edges so the finished picture shows whole between them:
    /// the title and its note at the top, the coin counter in its corner, the next-level button at the foot.
    /// </summary>
    public static class LevelClear
    {
        public const float TextWidth = 900;
        /// <summary>Centres below the screen's top.</summary>
        public const float TitleFromTop = 190, NoteFromTop = 282;
        public static readonly Vector2 TitleShadowOffset = new(5, -7);
        public const float NoteHeight = 70;
        public const float NoteFontSize = 48;
        /// <summary>The button's centre above the screen's bottom.</summary>
        public const float NextButtonFromBottom = 210;
        /// <summary>Room kept between the title's note or the button's top and the finished picture.</summary>
        public const float PictureMargin = 20;

        // The coins earned fly from the picture to the counter, one after another.
        /// <summary>At most this many coins fly, however many are earned; each carries its share.</summary>
        public const int FlyingCoins = 12;
        public const float FlyingCoinSize = 84;
    }

    public static class Pause
    {
        public const float PanelWidth = 760;
        public static readonly Vector2 TitleOffset = new(0, -110);
        public const float TitleWidth = 700;
        /// <summary>The first button's top edge below the panel's top.</summary>
        public const float FirstButtonFromTop = 250;
        /// <summary>Between two rows, edge to edge: tighter than the menus' gap, so six rows fit a short window.</summary>
        public const float RowGap = 34;
        /// <summary>A switch row is lower than a big button: it is pressed less and says more.</summary>
        public const float SwitchRowHeight = 112;
        /// <summary>The panel's height under its last button: the keys and the version.</summary>
        public const float FootRoom = 150;

        // A switch: the label on the left, the knob's track on the right.
        public const float SoundLabelLeft = 44;
        /// <summary>The row's width the label leaves to the switch.</summary>
        public const float SwitchRoom = 240;
        /// <summary>Share of the big button's height.</summary>
        public const float SoundFontShare = 0.33f;
        public const float SwitchFromRight = 30;
        public static readonly Vector2 SwitchSize = new(160, 84);
        public const float KnobDiameter = 68;

        /// <summary>In the panel's foot, above its bottom edge.</summary>
        public static readonly Vector2 HintOffset = new(0, 88);
        public static readonly Vector2 HintSize = new(720, 50);
        public const float HintFontSize = 32;
        /// <summary>Small, under the hint.</summary>
        public static readonly Vector2 VersionOffset = new(0, 40);
        public static readonly Vector2 VersionSize = new(720, 36);
        public const float VersionFontSize = 26;
    }

    public static class Loading
    {
        /// <summary>A few big soft pixels near the corners: centre x, y and side.</summary>
        public static readonly (float x, float y, float size)[] Pixels =
            [(-380f, 760f, 150f), (-250f, 860f, 90f), (400f, -700f, 170f), (270f, -830f, 100f), (430f, 820f, 80f), (-420f, -800f, 110f)];
        /// <summary>A pixel's corner radius, share of its side.</summary>
        public const float PixelRoundness = 0.22f;
        public static readonly Vector2 TitleOffset = new(0, 160);
        public static readonly Vector2 TextOffset = new(0, -20);
        public static readonly Vector2 TextSize = new(800, 100);
        public const float TextFontSize = 56;
        // A row of dots under the text, fading in from the left.
        public const int Dots = 3;
        public const float DotSpacing = 60;
        public const float DotsY = -130;
        public const float DotDiameter = 30;
        public const float FirstDotAlpha = 0.5f;
        public const float DotAlphaStep = 0.25f;
    }

    /// <summary>The picture gallery: the title and count on top, a page of tiles, the pager, then the folder and the buttons.</summary>
    public static class GalleryPage
    {
        public static readonly Vector2 TitleOffset = new(0, 800);
        public static readonly Vector2 TitleSize = new(900, 140);
        public const float TitleFontSize = 100;
        public static readonly Vector2 CountOffset = new(0, 705);
        public static readonly Vector2 LineSize = new(1000, 56);
        public const float CountFontSize = 44;

        public const int Columns = 4;
        public const int Rows = 4;
        public const float Tile = 220;
        /// <summary>Between two tiles, edge to edge.</summary>
        public const float TileGap = 36;
        public const float TileRoundness = 0.13f;
        /// <summary>The grid's centre above the screen's.</summary>
        public const float GridCentreY = 170;
        /// <summary>The box a thumbnail fills inside its tile.</summary>
        public const float ThumbBox = 180;
        /// <summary>The selection's glow reaches this much past the tile, half on each side.</summary>
        public const float GlowSpread = 24;
        /// <summary>The tag of the picture the player is on, over the tile's lower edge.</summary>
        public static readonly Vector2 TagOffset = new(0, -92);
        public static readonly Vector2 TagSize = new(170, 50);
        public const float TagFontSize = 30;

        public const float PagerY = -420;
        public const float PagerArrowX = 330;
        public static readonly Vector2 PagerArrowSize = new(150, 100);
        public static readonly Vector2 PageTextSize = new(400, 80);
        public const float PageFontSize = 48;

        public static readonly Vector2 FolderLabelOffset = new(0, -515);
        public const float FolderLabelFontSize = 36;
        public static readonly Vector2 FolderPathOffset = new(0, -570);
        public const float FolderPathFontSize = 30;

        public const float ButtonsY = -690;
        public const float ButtonX = 240;
        public static readonly Vector2 ButtonSize = new(440, 120);
        public static readonly Vector2 StatusOffset = new(0, -800);
        public const float StatusFontSize = 28;
        public static readonly Vector2 HintOffset = new(0, -860);
        public const float HintFontSize = 30;
    }
}
