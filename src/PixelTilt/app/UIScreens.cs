using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Store;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;
using PixelTilt.Tools;
using PixelTilt.UI;
using static PixelTilt.App.UILayout;

namespace PixelTilt.App;

/// <summary>
/// The screens of the UI manager, built from the scene file's "ui" section: one UI canvas holding,
/// from bottom to top, the HUD, the tutorial hint, the main menu, the level-clear screen, the
/// loading screen and the pause screen, with the gallery over the main menu, all wired into the <see cref="UIManager"/> (the pause
/// screen into its own <see cref="PauseMenu"/> on the canvas).
/// </summary>
public static partial class UIScreens
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>Colours, texts and sizes read once from the section.</summary>
    sealed class Style(SceneSection ui, string file)
    {
        readonly SceneSection colors = ui.Section("colors");
        readonly SceneSection texts = ui.Section("texts");
        public readonly SceneSection ui = ui;
        public Color C(string key) => colors.Color(key);
        public string T(string key) => texts.String(key);
        public float F(string key) => ui.Float(key, above: 0);
        public float FromEdge(string key) => ui.Float(key, min: 0);
        public Vector2 Size(string key)
        {
            var v = ui.Vector2(key);
            if (!(v.X > 0 && v.Y > 0)) throw new SceneDataException($"{file}: key 'ui.{key}' must be two sizes above 0 (is {v.X}, {v.Y})");
            return v;
        }
    }

    /// <summary>Builds the screens into <paramref name="ui"/>; returns the pause menu and the block-stage button, which the block stage wires to itself.</summary>
    public static (PauseMenu pauseMenu, BlockStageButton blockStageButton) Build(World world, SceneData data, UIManager ui, string? dataDir = null)
    {
        var st = new Style(data.Section("ui"), data.file);

        var root = world.CreateObject("UICanvas");
        root.AddComponent<RectTransform>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = st.Size("referenceResolution");
        root.AddComponent<UICanvas>().sortingOrder = CanvasSortingOrder;
        ui.canvasScaler = scaler;

        ui.hudMenu = Screen(world, "HUD", root.transform);
        BuildHud(world, st, ui);

        ui.teachTrans = BuildTeach(world, st, root.transform);
        ui.teachText = ui.teachTrans.gameObject.Find("TeachText")!.GetComponent<Text>()!;
        ui.teachTiltText = st.T("teach");
        ui.teachSteerText = st.T("teachSteer");
        ui.teachFinalText = st.T("teachFinal");
        ui.teachSliceText = st.T("teachSlice");
        ui.teachTrans.gameObject.SetActive(false);

        ui.mainMenu = Screen(world, "MainMenu", root.transform);
        var blockStageButton = BuildMainMenu(world, st, ui);
        var gallery = BuildGallery(world, st, ui, root.transform, dataDir);

        ui.gameOverMenu = Screen(world, "LevelClear", root.transform);
        BuildLevelClear(world, st, ui, blockStageButton);
        ui.gameOverMenu.gameObject.SetActive(false);

        ui.loadingMenu = Screen(world, "Loading", root.transform);
        BuildLoading(world, st, ui.loadingMenu.transform);
        ui.loadingMenu.gameObject.SetActive(false);

        var drop = BuildPictureDrop(world, st, root.transform, dataDir);

        var pause = root.AddComponent<PauseMenu>();
        pause.pauseScreen = Screen(world, "Pause", root.transform);
        BuildPause(world, st, pause);
        pause.back = () => drop.Back() || gallery.Back();
        return (pause, blockStageButton);
    }

    /// <summary>Every button says it was pressed with the click, before it does its work.</summary>
    static void Click() => GameManager.instance?.sounds?.Play(GameSounds.Click);

    static void BuildLoading(World world, Style st, Transform screen)
    {
        Img(world, "Backdrop", screen, st.C("loading")).rectTransform!.Stretch();
        // A few big soft pixels in the corners, the game's picture motif.
        foreach (var (x, y, size) in Loading.Pixels)
            Img(world, "Pixel", screen, st.C("loadingPixel"), size * Loading.PixelRoundness).rectTransform!.Place(Center, new Vector2(x, y), new Vector2(size));
        // The same title as the main menu's.
        Label(world, "LoadingTitle", screen, Center, Loading.TitleOffset, Shared.TitleBox, st.T("title"), st.F("titleSize"), st.C("title"), bold: true);
        Label(world, "LoadingText", screen, Center, Loading.TextOffset, Loading.TextSize, st.T("loading"), Loading.TextFontSize, st.C("title"));
        for (int i = 0; i < Loading.Dots; i++)
            Circle(world, $"Dot{i}", screen, Center, new Vector2((i - 1) * Loading.DotSpacing, Loading.DotsY), Loading.DotDiameter,
                st.C("title") with { a = Loading.FirstDotAlpha + Loading.DotAlphaStep * i });
    }

    static void BuildPause(World world, Style st, PauseMenu pause)
    {
        var screen = pause.pauseScreen.transform;
        Img(world, "Dim", screen, st.C("dim")).rectTransform!.Stretch(); // takes the pointer: nothing under the pause screen is pressed
        var button = st.Size("buttonSize");
        var row = new Vector2(button.X, Pause.SwitchRowHeight);
        // top to bottom: Resume, Restart level, the three switches, Quit; the keys and the version inside the panel's foot,
        // so the panel hides whatever screen is under it there
        float rows = 3 * button.Y + 3 * row.Y + 5 * Pause.RowGap;
        var panelSize = new Vector2(Pause.PanelWidth, Pause.FirstButtonFromTop + rows + Pause.FootRoom);
        var panel = Panel(world, "Panel", screen, Center, Vector2.Zero, panelSize, st.C("panel"), st, Shared.DialogCornerRadius);
        Label(world, "Title", panel, Top, Pause.TitleOffset, new Vector2(Pause.TitleWidth, Shared.DialogTitleHeight), st.T("paused"),
            Shared.DialogTitleFontSize, st.C("text"), bold: true);

        float top = -Pause.FirstButtonFromTop;
        float Next(float height)
        {
            float centre = top - height / 2;
            top -= height + Pause.RowGap;
            return centre;
        }
        var resume = BigButton(world, "ResumeButton", panel, Top, new Vector2(0, Next(button.Y)), button, st.T("resume"), st, "button", "buttonEdge");
        resume.button.onClick.AddListener(pause.Resume);
        resume.button.isMain = true;

        var restart = BigButton(world, "RestartButton", panel, Top, new Vector2(0, Next(button.Y)), button, st.T("restart"), st, "button", "buttonEdge");
        restart.button.onClick.AddListener(pause.OnRestartButtonPressed);
        pause.restartButton = restart.button.gameObject;

        pause.soundUnavailableText = st.T("soundUnavailable");
        pause.musicUnavailableText = st.T("musicUnavailable");
        Switch(world, st, panel, "SoundButton", Next(row.Y), row, pause.sound, "soundOn", "soundOff", pause.OnSoundButtonPressed);
        Switch(world, st, panel, "MusicButton", Next(row.Y), row, pause.music, "musicOn", "musicOff", pause.OnMusicButtonPressed);
        Switch(world, st, panel, "SymbolsButton", Next(row.Y), row, pause.symbols, "symbolsOn", "symbolsOff", pause.OnSymbolsButtonPressed);

        var quit = BigButton(world, "QuitButton", panel, Top, new Vector2(0, Next(button.Y)), button, st.T("quit"), st, "quitButton", "quitButtonEdge");
        quit.button.onClick.AddListener(pause.OnQuitButtonPressed);
        Label(world, "Hint", panel, Bottom, Pause.HintOffset, Pause.HintSize, st.T("pauseHint"), Pause.HintFontSize, st.C("text"));
        Label(world, "Version", panel, Bottom, Pause.VersionOffset, Pause.VersionSize, $"PixelTilt {AppVersion.Text}", Pause.VersionFontSize, st.C("disabledEdge"));
        pause.pauseScreen.gameObject.SetActive(false);
    }

    /// <summary>An on-off row: a wide pill with the label on the left and a sliding knob on the right.</summary>
    static void Switch(World world, Style st, Transform panel, string name, float y, Vector2 size, PauseSwitch into, string onKey, string offKey, Action press)
    {
        var node = Node(world, name, panel, Top, new Vector2(0, y), size);
        Img(world, "Face", node.transform, st.C("switchBack"), size.Y / 2).rectTransform!.Stretch();
        into.label = Label(world, "Label", node.transform, Left, new Vector2(Pause.SoundLabelLeft, 0),
            new Vector2(size.X - Pause.SwitchRoom, size.Y), st.T(onKey), st.Size("buttonSize").Y * Pause.SoundFontShare, st.C("text"), bold: true,
            align: TextAnchor.MiddleLeft, pivot: Left);
        var track = Node(world, "Switch", node.transform, Right, new Vector2(-Pause.SwitchFromRight, 0), Pause.SwitchSize, pivot: Right);
        into.track = Img(world, "Track", track.transform, st.C("button"), Pause.SwitchSize.Y / 2);
        into.track.rectTransform!.Stretch();
        into.knob = Circle(world, "Knob", track.transform, Center, Vector2.Zero, Pause.KnobDiameter, st.C("panel")).rectTransform!;
        // From the middle to the centre of either round end of the track.
        into.knobTravel = (Pause.SwitchSize.X - Pause.SwitchSize.Y) / 2;
        (into.onColor, into.offColor) = (st.C("button"), st.C("disabled"));
        (into.onText, into.offText) = (st.T(onKey), st.T(offKey));
        var b = node.gameObject.AddComponent<Button>();
        b.onClick.AddListener(Click);
        b.onClick.AddListener(press);
    }

    static void BuildHud(World world, Style st, UIManager ui)
    {
        var hud = ui.hudMenu.transform;
        float icon = st.F("iconSize");

        (ui.coinIcon, ui.coinNumText) = CoinCounter(world, st, hud);

        // One line at the foot while saved progress waits for another program's lock to go.
        ui.savePendingNote = Label(world, "SavePendingNote", hud, Bottom, new Vector2(0, Hud.SaveNoteFromBottom), Hud.SaveNoteSize,
            st.T("savePending"), Hud.SaveNoteFontSize, st.C("text"), pivot: Bottom);
        ui.savePendingNote.gameObject.SetActive(false);

        // The icon row stands on the level bar: slot i at the start of colour i's segment, the clear icon at its end.
        var row = Node(world, "ColorRow", hud, Top, new Vector2(0, -st.FromEdge("iconRowFromTop")), Vector2.Zero).transform;
        var levelFill = Hud.LevelBarSize - new Vector2(2 * Hud.BarInset);
        ui.levelProgressBG = Img(world, "LevelProgressBG", row, st.C("track"), Hud.LevelBarSize.Y / 2);
        ui.levelProgressBG.rectTransform!.Place(Center, Vector2.Zero, Hud.LevelBarSize);
        ui.levelProgressBar = Img(world, "LevelProgressBar", row, st.C("levelBar"), levelFill.Y / 2);
        ui.levelProgressBar.rectTransform!.Place(Center, Vector2.Zero, levelFill);
        ui.levelProgressBar.fillMethod = FillMethod.Horizontal;
        ui.levelProgressBar.fillAmount = 0;

        int slots = st.ui.Int("colorIconSlots", min: 1);
        if (slots < LevelPictures.MaxColors) // a picture's last colours would have no slot to show in
            throw st.ui.Error("colorIconSlots", $"must be at least {LevelPictures.MaxColors}, one slot for each colour a level picture may have (is {slots})");
        ui.colorIcons = new Image[slots];
        ui.colorProgressIcons = new Image[slots];
        ui.colorSymbols = new Image[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = Node(world, $"ColorSlot{i}", row, Center, Vector2.Zero, new Vector2(icon)).transform;
            var glow = Img(world, "Highlight", slot, st.C("highlight"), icon * Hud.GlowRoundness);
            glow.rectTransform!.Place(Center, Vector2.Zero, new Vector2(icon + Hud.GlowSpread));
            Img(world, "Shadow", slot, st.C("shadow"), icon * Hud.TileRoundness).rectTransform!.Place(Center, Hud.TileShadowOffset, new Vector2(icon));
            Img(world, "Tile", slot, st.C("panel"), icon * Hud.TileRoundness).rectTransform!.Place(Center, Vector2.Zero, new Vector2(icon));
            var progress = Img(world, "Progress", slot, st.C("iconDone"), icon * Hud.ProgressRoundness);
            progress.rectTransform!.Place(Center, Vector2.Zero, new Vector2(icon - Hud.ProgressInset));
            progress.fillMethod = FillMethod.Vertical;
            progress.fillAmount = 0;
            Circle(world, "Ring", slot, Center, Vector2.Zero, icon * Hud.RingDiameter, st.C("shadow"));
            ui.colorIcons[i] = Circle(world, "Color", slot, Center, Vector2.Zero, icon * Hud.ColorDiameter, Color.White);
            ui.colorSymbols[i] = Img(world, "Symbol", slot, Color.White);
            ui.colorSymbols[i].rectTransform!.Place(Center, Vector2.Zero, new Vector2(icon * Hud.SymbolSize));
            ui.colorSymbols[i].gameObject.SetActive(false);
            // Done: a green badge with a tick on the tile's lower-right corner, the colour still showing.
            var tick = Circle(world, "Tick", slot, Center, new Vector2(icon * Hud.TickOffset, -icon * Hud.TickOffset), icon * Hud.TickDiameter, st.C("button"));
            var mark = Img(world, "Mark", tick.transform, Color.White);
            mark.texture = UIArt.Tick;
            mark.rectTransform!.Place(Center, new Vector2(icon * Hud.MarkNudgeX, 0), new Vector2(icon * Hud.MarkSize));
            var decor = slot.gameObject.AddComponent<ColorSlotDecor>();
            decor.progress = progress;
            decor.tick = tick.rectTransform!;
            decor.highlight = glow.rectTransform;
            tick.gameObject.SetActive(false);
            glow.gameObject.SetActive(false);
            ui.colorProgressIcons[i] = progress;
            slot.gameObject.SetActive(false);
        }

        // The clear icon: a finish flag on a disc at the right end of the bar.
        float flagDisc = icon * Hud.FlagDisc;
        ui.levelClearIconBG = Circle(world, "LevelClearIconBG", row, Center, new Vector2(Hud.LevelBarSize.X / 2, 0), flagDisc, st.C("panel"));
        var flag = ui.levelClearIconBG.transform;
        float cell = flagDisc * Hud.FlagCell;
        Img(world, "Pole", flag, st.C("text"), Hud.PoleRadius).rectTransform!
            .Place(Center, new Vector2(Hud.PoleX * cell, Hud.PoleY * cell), new Vector2(Hud.PoleWidth, cell * Hud.PoleLength));
        for (int y = 0; y < Hud.FlagRows; y++)
            for (int x = 0; x < Hud.FlagColumns; x++)
                Img(world, $"Check{x}{y}", flag, (x + y) % 2 == 0 ? st.C("text") : st.C("levelBar"))
                    .rectTransform!.Place(Center, new Vector2((x + Hud.FlagShiftX) * cell, (y + Hud.FlagShiftY) * cell), new Vector2(cell));

        // The current colour's bar.
        var barSize = st.Size("progressBarSize");
        var barBack = Img(world, "ProgressBarBG", hud, st.C("track"), barSize.Y / 2);
        barBack.rectTransform!.Place(Top, new Vector2(0, -st.FromEdge("progressBarFromTop")), barSize);
        ui.progressBar = Img(world, "ProgressBar", barBack.transform, st.C("progressBar"), (barSize.Y - 2 * Hud.BarInset) / 2);
        ui.progressBar.rectTransform!.Stretch(Hud.BarInset);
        ui.progressBar.fillMethod = FillMethod.Horizontal;
        ui.progressBar.fillAmount = 0;

        // The block stage's level, in a pill at its bar's left end; hidden while a picture plays, whose level the menu shows.
        var badge = Panel(world, "StageLevel", hud, Top,
            new Vector2(-barSize.X / 2 - Hud.StageLevelGap - Hud.StageLevelSize.X / 2, -st.FromEdge("progressBarFromTop")), Hud.StageLevelSize, st.C("panel"), st,
            Hud.StageLevelSize.Y / 2);
        ui.stageLevelText = Label(world, "StageLevelNum", badge, Center, Vector2.Zero, Hud.StageLevelSize, "1", Hud.StageLevelSize.Y * Hud.StageLevelFontShare,
            st.C("text"), bold: true);
        badge.gameObject.SetActive(false);

        // The joystick: it stays where it is put; only its knob moves.
        float stick = st.F("joystickSize");
        ui.joyStick = Node(world, "JoyStick", hud, Bottom, new Vector2(0, st.FromEdge("joystickFromBottom")), new Vector2(stick));
        Circle(world, "Base", ui.joyStick.transform, Center, Vector2.Zero, stick, st.C("joystick"));
        Circle(world, "Inner", ui.joyStick.transform, Center, Vector2.Zero, stick * Hud.JoystickInner, st.C("joystick"));
        var knob = Circle(world, "ControlPoint", ui.joyStick.transform, Center, Vector2.Zero, st.F("knobSize"), st.C("knob"));
        ui.controlPoint = knob.rectTransform!;
        foreach (var g in ui.joyStick.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        ui.joyStick.gameObject.SetActive(false);

        // The board is fitted between the bars above it and the joystick below it.
        ui.hudTopBand = st.FromEdge("progressBarFromTop") + barSize.Y / 2 + Hud.BandMargin;
        ui.hudBottomBand = st.FromEdge("joystickFromBottom") + stick / 2 + Hud.BandMargin;

        // The HUD only shows: the finger on the board must reach the board, not the bars.
        foreach (var g in ui.hudMenu.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
    }

    /// <summary>The coin counter: a pill in the top-right corner with the coin and the saved count; returns the coin and the number.</summary>
    static (RectTransform coin, Text number) CoinCounter(World world, Style st, Transform parent)
    {
        var pillSize = st.Size("coinCounterSize");
        float margin = st.FromEdge("coinCounterFromCorner");
        var counter = Panel(world, "CoinCounter", parent, TopRight, new Vector2(-margin, -margin), pillSize, st.C("panel"), st, pillSize.Y / 2, pivot: TopRight);
        float coin = pillSize.Y - 2 * Hud.CoinInset;
        var coinIcon = Node(world, "CoinIcon", counter, Left, new Vector2(Hud.CoinInset + coin / 2, 0), new Vector2(coin));
        Coin(world, coinIcon.transform, coin, st);
        var number = Label(world, "CoinNum", counter, Right, new Vector2(-Hud.CoinNumberRightPad, 0),
            new Vector2(pillSize.X - coin - Hud.CoinNumberMargins, pillSize.Y),
            GameDatas.creditNum.ToString(System.Globalization.CultureInfo.InvariantCulture), pillSize.Y * Hud.CoinNumberFontShare, st.C("text"), bold: true,
            pivot: Right);
        return (coinIcon, number);
    }

    /// <summary>A coin of the given diameter drawn into <paramref name="parent"/>: the rim, the face a little high, the gleam.</summary>
    static void Coin(World world, Transform parent, float diameter, Style st)
    {
        Circle(world, "Rim", parent, Center, Vector2.Zero, diameter, st.C("coinRim"));
        Circle(world, "Face", parent, Center, Hud.CoinFaceOffset * (diameter / Hud.CoinReference), diameter - Hud.CoinFaceInset * (diameter / Hud.CoinReference), st.C("coin"));
        Shine(world, parent, diameter);
    }

    static RectTransform BuildTeach(World world, Style st, Transform parent)
    {
        float fromBottom = st.FromEdge("teachFromBottom");
        var teach = Node(world, "Teach", parent, Bottom, new Vector2(0, fromBottom), Teach.Size);
        var t = teach.transform;
        var label = Panel(world, "TextPanel", t, Bottom, Teach.TextPanelOffset, Teach.TextPanelSize, st.C("hint"), null, Teach.TextPanelSize.Y / 2);
        Label(world, "TeachText", label, Center, Vector2.Zero, Teach.TextSize, st.T("teach"), Teach.FontSize, st.C("title"), bold: true);

        // The hand drags along a dotted track above the text, there and back.
        const int dots = Teach.Dots;
        var trail = new Image[dots];
        for (int i = 0; i < dots; i++)
            trail[i] = Circle(world, $"Dot{i}", t, Bottom, new Vector2(-Teach.HandSwing + 2 * Teach.HandSwing * i / (dots - 1), Teach.TrackY),
                i % Teach.BigDotEvery == 0 ? Teach.BigDot : Teach.SmallDot, st.C("hint"));
        var hand = Img(world, "Hand", t, Color.White);
        hand.texture = UIArt.Hand;
        // Pivot on the fingertip, so the tip runs along the track.
        hand.rectTransform!.Place(Bottom, new Vector2(0, Teach.TrackY), Teach.HandSize, UIArt.HandTip);
        var anim = teach.gameObject.AddComponent<TeachHand>();
        anim.hand = hand.rectTransform;
        anim.trail = trail;
        anim.amplitude = Teach.HandSwing;
        foreach (var g in teach.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        return teach;
    }

    /// <summary>The player's own pictures folder in the data folder, or "" without one (tests).</summary>
    static string UserLevelsFolder(string? dataDir) => dataDir == null ? "" : Path.Combine(DataFolder.Locate(dataDir), LevelPictures.UserFolder);

    static BlockStageButton BuildMainMenu(World world, Style st, UIManager ui)
    {
        var menu = ui.mainMenu.transform;
        float titleY = -st.FromEdge("titleFromTop");
        float titleSize = st.F("titleSize");
        var fit = ui.mainMenu.gameObject.AddComponent<MenuTitle>();
        fit.shadow = Label(world, "TitleShadow", menu, Top, new Vector2(0, titleY) + MainMenu.TitleShadowOffset, Shared.TitleBox, st.T("title"), titleSize,
            st.C("titleShadow"), bold: true);
        fit.title = Label(world, "Title", menu, Top, new Vector2(0, titleY), Shared.TitleBox, st.T("title"), titleSize, st.C("title"), bold: true);
        (fit.place, fit.box, fit.shadowOffset, fit.fontSize) = (new Vector2(0, titleY), Shared.TitleBox, MainMenu.TitleShadowOffset, titleSize);
        float corner = st.FromEdge("coinCounterFromCorner");
        fit.cornerWidth = corner + st.Size("coinCounterSize").X;
        fit.topStrip = (corner, st.FromEdge("iconRowFromTop") - UIManager.CurrentSlotScale * (st.F("iconSize") + Hud.GlowSpread) / 2);
        var button = st.Size("buttonSize");
        float buttonY = st.FromEdge("startButtonFromBottom");
        float pillY = buttonY + button.Y / 2 + MainMenu.LevelPillAbove;
        var pill = Panel(world, "LevelPill", menu, Bottom, new Vector2(0, pillY), MainMenu.LevelPillSize, st.C("panel"), st,
            MainMenu.LevelPillSize.Y / 2);
        // Under the board, over the level: under the title it lay across the board's far edge.
        var sub = Panel(world, "SubtitlePill", menu, Bottom,
            new Vector2(0, pillY + MainMenu.LevelPillSize.Y / 2 + MainMenu.SubtitleAbovePill + MainMenu.SubtitleSize.Y / 2), MainMenu.SubtitleSize, st.C("hint"), null,
            MainMenu.SubtitleSize.Y / 2);
        Label(world, "Subtitle", sub, Center, Vector2.Zero, MainMenu.SubtitleSize, st.T("subtitle"), MainMenu.SubtitleFontSize, st.C("title"));
        ui.levelInfo = Label(world, "LevelInfo", pill, Center, Vector2.Zero, MainMenu.LevelPillSize, "Level 1", MainMenu.LevelFontSize, st.C("text"), bold: true);

        // The keys' focus glows behind the button it is on, so it is drawn before them.
        var focus = ui.mainMenu.gameObject.AddComponent<MenuFocus>();
        focus.glow = Img(world, "FocusGlow", menu, st.C("highlight"), MainMenu.FocusGlowSpread); // rounded; the radius follows the button
        focus.glow.gameObject.SetActive(false);
        focus.glowSpread = MainMenu.FocusGlowSpread;

        // Start comes first under the menu: it is the button the menu is for.
        var start = BigButton(world, "StartButton", menu, Bottom, new Vector2(0, buttonY), button, st.T("start"), st, "button", "buttonEdge");
        start.button.onClick.AddListener(ui.OnStartButtonPressed);
        start.button.isMain = true;

        var blockSize = st.Size("blockStageButtonSize");
        var blocks = BigButton(world, "BlockStageButton", menu, Bottom, new Vector2(0, buttonY - button.Y / 2 - Shared.ButtonGap - blockSize.Y / 2), blockSize,
            st.T("blockStage"), st, "button2", "button2Edge");
        var gate = blocks.button.gameObject.AddComponent<BlockStageButton>();
        gate.button = blocks.button;
        (gate.face, gate.edge, gate.label) = (blocks.face, blocks.edge, blocks.label);
        (gate.faceColor, gate.edgeColor, gate.labelColor) = (blocks.face.color, blocks.edge.color, blocks.label.color);
        gate.disabledFaceColor = st.C("disabled");
        gate.disabledEdgeColor = st.C("disabledEdge");
        blocks.button.onClick.AddListener(gate.OnPressed);
        (focus.home, focus.buttons) = (start.button, [start.button, blocks.button]);
        return gate;
    }

    /// <summary>The preview a dropped picture file opens (converted, with its colours), and the line that reports on drops.</summary>
    static PictureDrop BuildPictureDrop(World world, Style st, Transform root, string? dataDir)
    {
        var drop = root.gameObject.AddComponent<PictureDrop>();
        // Without a data folder (tests, a read-only start) nothing can be kept.
        drop.levelsFolder = UserLevelsFolder(dataDir);
        drop.pictureBox = Preview.PictureBox;
        (drop.swatchSize, drop.swatchGap) = (Preview.SwatchSize, Preview.SwatchGap);

        drop.message = Label(world, "DropMessage", root, Bottom, Preview.MessageOffset, Preview.MessageSize, "", Preview.MessageFontSize, st.C("title"), bold: true);
        drop.message.gameObject.SetActive(false);

        drop.preview = Screen(world, "PicturePreview", root);
        var screen = drop.preview.transform;
        Img(world, "Dim", screen, st.C("dim")).rectTransform!.Stretch();
        var panel = Panel(world, "Panel", screen, Center, Vector2.Zero, Preview.PanelSize, st.C("panel"), st, Shared.DialogCornerRadius);
        Label(world, "Title", panel, Top, Preview.TitleOffset, Preview.TitleSize, st.T("previewTitle"), Preview.TitleFontSize, st.C("accent"), bold: true);
        drop.picture = Img(world, "Picture", panel, Color.White);
        drop.picture.rectTransform!.Place(Top, new Vector2(0, -Preview.PictureCentreFromTop), Preview.PictureBox);

        int slots = PictureConverter.LevelColorCap;
        float rowWidth = slots * Preview.SwatchSize + (slots - 1) * Preview.SwatchGap;
        drop.swatches = new Image[slots];
        for (int i = 0; i < slots; i++)
        {
            float x = -rowWidth / 2 + Preview.SwatchSize / 2 + i * (Preview.SwatchSize + Preview.SwatchGap);
            drop.swatches[i] = Img(world, $"Swatch{i}", panel, Color.White, Preview.SwatchSize * 0.2f);
            drop.swatches[i].rectTransform!.Place(Top, new Vector2(x, -Preview.SwatchRowFromTop), new Vector2(Preview.SwatchSize));
        }

        var actions = new (string name, string text, Action press, string face, string edge)[]
        {
            ("PlayButton", st.T("previewPlay"), drop.OnPlayPressed, "button", "buttonEdge"),
            ("KeepButton", st.T("previewKeep"), drop.OnKeepPressed, "button2", "button2Edge"),
            ("DiscardButton", st.T("previewDiscard"), drop.OnDiscardPressed, "button2", "button2Edge"),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            float x = (i - 1) * (Preview.ButtonSize.X + Preview.ButtonGap);
            var (name, text, press, face, edge) = actions[i];
            var b = BigButton(world, name, panel, Bottom, new Vector2(x, Preview.ButtonsFromBottom), Preview.ButtonSize, text, st, face, edge);
            b.button.onClick.AddListener(() => press());
            // Enter plays the picture: the menu's Start behind the preview would start the saved level instead.
            b.button.isMain = i == 0;
        }
        drop.preview.gameObject.SetActive(false);
        return drop;
    }

    static void BuildLevelClear(World world, Style st, UIManager ui, BlockStageButton blockStageButton)
    {
        var screen = ui.gameOverMenu.transform;
        // Nothing dims the finished picture; the clear catcher still keeps the pointer off the board.
        Img(world, "PointerCatcher", screen, Color.Clear).rectTransform!.Stretch();
        var titleSize = new Vector2(LevelClear.TextWidth, Shared.DialogTitleHeight);
        Label(world, "TitleShadow", screen, Top, new Vector2(0, -LevelClear.TitleFromTop) + LevelClear.TitleShadowOffset, titleSize, st.T("levelClear"),
            Shared.DialogTitleFontSize, st.C("titleShadow"), bold: true);
        Label(world, "Title", screen, Top, new Vector2(0, -LevelClear.TitleFromTop), titleSize, st.T("levelClear"), Shared.DialogTitleFontSize, st.C("accent"), bold: true);
        Label(world, "Note", screen, Top, new Vector2(0, -LevelClear.NoteFromTop), new Vector2(LevelClear.TextWidth, LevelClear.NoteHeight), st.T("levelClearNote"),
            LevelClear.NoteFontSize, st.C("title"));

        // The HUD is put away; the screen has its own counter in the same corner for the coins to land on.
        var (coin, number) = CoinCounter(world, st, screen);
        var show = screen.gameObject.AddComponent<LevelClearShow>();
        (show.counterCoin, show.counterText) = (coin, number);
        ui.levelClearShow = show;
        show.coins = new RectTransform[LevelClear.FlyingCoins];
        for (int i = 0; i < show.coins.Length; i++)
        {
            var flyer = Node(world, $"FlyingCoin{i}", screen, Vector2.Zero, Vector2.Zero, new Vector2(LevelClear.FlyingCoinSize));
            Coin(world, flyer.transform, LevelClear.FlyingCoinSize, st);
            foreach (var g in flyer.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
            flyer.gameObject.SetActive(false);
            show.coins[i] = flyer;
        }

        var button = st.Size("buttonSize");
        var next = BigButton(world, "NextLevelButton", screen, Bottom, new Vector2(0, LevelClear.NextButtonFromBottom), button, st.T("nextLevel"), st, "button", "buttonEdge");
        next.button.onClick.AddListener(() => blockStageButton.OnNextLevelPressed(ui));
        next.button.isMain = true;

        // The finished picture is shrunk, when it must be, to stand between the note and the button.
        ui.clearTopBand = LevelClear.NoteFromTop + LevelClear.NoteHeight / 2 + LevelClear.PictureMargin;
        ui.clearBottomBand = LevelClear.NextButtonFromBottom + button.Y / 2 + LevelClear.PictureMargin;
    }

    // ---- building blocks ----

    static RectTransform Screen(World world, string name, Transform parent)
    {
        var rt = world.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    static RectTransform Node(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = world.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, pos, size, pivot);
        return rt;
    }

    static Image Img(World world, string name, Transform parent, Color color, float radius = 0)
    {
        var go = world.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.color = color;
        if (radius > 0)
        {
            img.type = ImageType.Rounded;
            img.cornerRadius = radius;
        }
        return img;
    }

    static Image Circle(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, float diameter, Color color)
    {
        var img = Img(world, name, parent, color, diameter / 2);
        img.rectTransform!.Place(anchor, pos, new Vector2(diameter));
        return img;
    }

    /// <summary>The white gleam on a coin or a star of the given diameter.</summary>
    static void Shine(World world, Transform parent, float diameter) =>
        Circle(world, "Shine", parent, Center, new Vector2(diameter * Shared.ShineX, diameter * Shared.ShineY), diameter * Shared.ShineDiameter, Shared.ShineColor);

    /// <summary>A rounded panel with, when a style is given, a soft shadow under it; returns the panel's transform for its content.</summary>
    static Transform Panel(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Style? st, float radius, Vector2? pivot = null)
    {
        var node = Node(world, name, parent, anchor, pos, size, pivot);
        if (st != null) Img(world, "Shadow", node.transform, st.C("shadow"), radius).rectTransform!.Place(Center, Shared.PanelShadowOffset, size);
        Img(world, "Face", node.transform, color, radius).rectTransform!.Stretch();
        return node.transform;
    }

    static Text Label(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, Color color,
        bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var go = Node(world, name, parent, anchor, pos, size, pivot).gameObject;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.alignment = align;
        return t;
    }

    /// <summary>A chunky rounded button with a darker lip under it, the way casual games draw them; it clicks when pressed.</summary>
    static (Button button, Image face, Image edge, Text label) BigButton(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size,
        string text, Style st, string faceKey, string edgeKey)
    {
        var node = Node(world, name, parent, anchor, pos, size);
        float r = size.Y / 2;
        Img(world, "Shadow", node.transform, st.C("shadow"), r).rectTransform!.Place(Center, Buttons.ShadowOffset, size);
        var edge = Img(world, "Edge", node.transform, st.C(edgeKey), r);
        edge.rectTransform!.Place(Center, Buttons.EdgeOffset, size);
        var face = Img(world, "Face", node.transform, st.C(faceKey), r);
        face.rectTransform!.Stretch();
        var label = Label(world, "Label", node.transform, Center, Buttons.LabelOffset, size, text, size.Y * Buttons.FontShare, st.C("buttonText"), bold: true);
        var button = node.gameObject.AddComponent<Button>();
        button.onClick.AddListener(Click);
        return (button, face, edge, label);
    }
}
