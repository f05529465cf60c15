using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;
using PixelTilt.UI;

namespace PixelTilt.App;

/// <summary>
/// The screens of the UI manager, built from the scene file's "ui" section: one UI canvas holding,
/// from bottom to top, the HUD, the tutorial hint, the main menu, the level-clear screen, the
/// loading screen and the pause screen, all wired into the <see cref="UIManager"/> (the pause
/// screen into its own <see cref="PauseMenu"/> on the canvas).
/// </summary>
public static class UIScreens
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopRight = new(1f, 1f);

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

    public static void Build(World world, SceneData data, StarterScene scene)
    {
        var st = new Style(data.Section("ui"), data.file);
        var ui = scene.uiManager;

        var root = world.CreateObject("UICanvas");
        root.AddComponent<RectTransform>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = st.Size("referenceResolution");
        root.AddComponent<UICanvas>().sortingOrder = 10;
        ui.canvasScaler = scaler;

        ui.hudMenu = Screen(world, "HUD", root.transform);
        BuildHud(world, st, ui);

        ui.teachTrans = BuildTeach(world, st, root.transform);
        ui.teachTrans.gameObject.SetActive(false);

        ui.mainMenu = Screen(world, "MainMenu", root.transform);
        BuildMainMenu(world, st, ui);

        ui.gameOverMenu = Screen(world, "LevelClear", root.transform);
        BuildLevelClear(world, st, ui);
        ui.gameOverMenu.gameObject.SetActive(false);

        ui.loadingMenu = Screen(world, "Loading", root.transform);
        BuildLoading(world, st, ui.loadingMenu.transform);
        ui.loadingMenu.gameObject.SetActive(false);

        var pause = root.AddComponent<PauseMenu>();
        pause.pauseScreen = Screen(world, "Pause", root.transform);
        BuildPause(world, st, pause);
    }

    /// <summary>Every button says it was pressed with the click, before it does its work.</summary>
    static void Click() => GameManager.instance?.sounds?.Play(GameSounds.click);

    static void BuildLoading(World world, Style st, Transform screen)
    {
        Img(world, "Backdrop", screen, st.C("loading")).rectTransform!.Stretch();
        // A few big soft pixels in the corners, the game's picture motif.
        var deco = new[] { (-380f, 760f, 150f), (-250f, 860f, 90f), (400f, -700f, 170f), (270f, -830f, 100f), (430f, 820f, 80f), (-420f, -800f, 110f) };
        foreach (var (x, y, size) in deco)
            Img(world, "Pixel", screen, st.C("loadingPixel"), size * 0.22f).rectTransform!.Place(Center, new Vector2(x, y), new Vector2(size));
        Label(world, "LoadingTitle", screen, Center, new Vector2(0, 160), new Vector2(1000, 200), st.T("title"), 150, st.C("title"), bold: true);
        Label(world, "LoadingText", screen, Center, new Vector2(0, -20), new Vector2(800, 100), st.T("loading"), 56, st.C("title"));
        for (int i = 0; i < 3; i++)
            Circle(world, $"Dot{i}", screen, Center, new Vector2((i - 1) * 60, -130), 30, st.C("title") with { a = 0.5f + 0.25f * i });
    }

    static void BuildPause(World world, Style st, PauseMenu pause)
    {
        var screen = pause.pauseScreen.transform;
        Img(world, "Dim", screen, st.C("dim")).rectTransform!.Stretch(); // takes the pointer: nothing under the pause screen is pressed
        var button = st.Size("buttonSize");
        var panelSize = new Vector2(760, 300 + 3 * (button.Y + 50));
        var panel = Panel(world, "Panel", screen, Center, Vector2.Zero, panelSize, st.C("panel"), st, 56);
        Label(world, "Title", panel, Top, new Vector2(0, -110), new Vector2(700, 140), st.T("paused"), 100, st.C("text"), bold: true);

        float y = -250 - button.Y / 2;
        var resume = BigButton(world, "ResumeButton", panel, Top, new Vector2(0, y), button, st.T("resume"), st, "button", "buttonEdge");
        resume.button.onClick.AddListener(pause.Resume);

        // The sound switch: a wide pill with the label on the left and a sliding knob on the right.
        y -= button.Y + 50;
        var sound = Node(world, "SoundButton", panel, Top, new Vector2(0, y), button);
        Img(world, "Face", sound.transform, st.C("switchBack"), button.Y / 2).rectTransform!.Stretch();
        pause.soundLabel = Label(world, "Label", sound.transform, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(button.X - 250, button.Y),
            st.T("soundOn"), button.Y * 0.36f, st.C("text"), bold: true, align: TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        var track = Node(world, "Switch", sound.transform, new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(170, 90), pivot: new Vector2(1f, 0.5f));
        pause.soundTrack = Img(world, "Track", track.transform, st.C("button"), 45);
        pause.soundTrack.rectTransform!.Stretch();
        pause.soundKnob = Circle(world, "Knob", track.transform, Center, Vector2.Zero, 74, st.C("panel")).rectTransform!;
        pause.knobTravel = 40;
        pause.soundOnColor = st.C("button");
        pause.soundOffColor = st.C("disabled");
        pause.soundOnText = st.T("soundOn");
        pause.soundOffText = st.T("soundOff");
        var soundButton = sound.gameObject.AddComponent<Button>();
        soundButton.onClick.AddListener(Click);
        soundButton.onClick.AddListener(pause.OnSoundButtonPressed);

        y -= button.Y + 50;
        var quit = BigButton(world, "QuitButton", panel, Top, new Vector2(0, y), button, st.T("quit"), st, "quitButton", "quitButtonEdge");
        quit.button.onClick.AddListener(pause.OnQuitButtonPressed);
        Label(world, "Hint", panel, Bottom, new Vector2(0, -60), new Vector2(900, 60), st.T("pauseHint"), 40, st.C("title"));
        pause.pauseScreen.gameObject.SetActive(false);
    }

    static void BuildHud(World world, Style st, UIManager ui)
    {
        var hud = ui.hudMenu.transform;
        float icon = st.F("iconSize");

        // Coin counter: a pill in the top-right corner with the coin and the saved count.
        var pillSize = st.Size("coinCounterSize");
        var counter = Panel(world, "CoinCounter", hud, TopRight, new Vector2(-40, -40), pillSize, st.C("panel"), st, pillSize.Y / 2, pivot: TopRight);
        float coin = pillSize.Y - 20;
        var coinIcon = Node(world, "CoinIcon", counter, new Vector2(0f, 0.5f), new Vector2(10 + coin / 2, 0), new Vector2(coin));
        Circle(world, "Rim", coinIcon.transform, Center, Vector2.Zero, coin, st.C("coinRim"));
        Circle(world, "Face", coinIcon.transform, Center, new Vector2(0, 3), coin - 14, st.C("coin"));
        Circle(world, "Shine", coinIcon.transform, Center, new Vector2(-coin * 0.16f, coin * 0.18f), coin * 0.22f, new Color(1, 1, 1, 0.7f));
        ui.coinIcon = coinIcon;
        ui.coinNumText = Label(world, "CoinNum", counter, new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(pillSize.X - coin - 40, pillSize.Y),
            GameDatas.creditNum.ToString(System.Globalization.CultureInfo.InvariantCulture), pillSize.Y * 0.55f, st.C("text"), bold: true,
            pivot: new Vector2(1f, 0.5f));

        // The icon row stands on the level bar: slot i at the start of colour i's segment, the clear icon at its end.
        var row = Node(world, "ColorRow", hud, Top, new Vector2(0, -st.FromEdge("iconRowFromTop")), Vector2.Zero).transform;
        ui.levelProgressBG = Img(world, "LevelProgressBG", row, st.C("track"), 15);
        ui.levelProgressBG.rectTransform!.Place(Center, Vector2.Zero, new Vector2(900, 30));
        ui.levelProgressBar = Img(world, "LevelProgressBar", row, st.C("levelBar"), 10);
        ui.levelProgressBar.rectTransform!.Place(Center, Vector2.Zero, new Vector2(890, 20));
        ui.levelProgressBar.fillMethod = FillMethod.Horizontal;
        ui.levelProgressBar.fillAmount = 0;

        int slots = st.ui.Int("colorIconSlots", min: 1);
        if (slots < LevelPictures.MaxColors) // a picture's last colours would have no slot to show in
            throw st.ui.Error("colorIconSlots", $"must be at least {LevelPictures.MaxColors}, one slot for each colour a level picture may have (is {slots})");
        ui.colorIcons = new Image[slots];
        ui.colorProgressIcons = new Image[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = Node(world, $"ColorSlot{i}", row, Center, Vector2.Zero, new Vector2(icon)).transform;
            var glow = Img(world, "Highlight", slot, st.C("highlight"), icon * 0.4f);
            glow.rectTransform!.Place(Center, Vector2.Zero, new Vector2(icon + 18));
            Img(world, "Shadow", slot, st.C("shadow"), icon * 0.28f).rectTransform!.Place(Center, new Vector2(0, -5), new Vector2(icon));
            Img(world, "Tile", slot, st.C("panel"), icon * 0.28f).rectTransform!.Place(Center, Vector2.Zero, new Vector2(icon));
            var progress = Img(world, "Progress", slot, st.C("iconDone"), icon * 0.24f);
            progress.rectTransform!.Place(Center, Vector2.Zero, new Vector2(icon - 8));
            progress.fillMethod = FillMethod.Vertical;
            progress.fillAmount = 0;
            Circle(world, "Ring", slot, Center, Vector2.Zero, icon * 0.7f, st.C("shadow"));
            ui.colorIcons[i] = Circle(world, "Color", slot, Center, Vector2.Zero, icon * 0.6f, Color.white);
            // Done: a green badge with a tick on the tile's lower-right corner, the colour still showing.
            var tick = Circle(world, "Tick", slot, Center, new Vector2(icon * 0.38f, -icon * 0.38f), icon * 0.5f, st.C("button"));
            var mark = Img(world, "Mark", tick.transform, Color.white);
            mark.texture = UIArt.Tick;
            mark.rectTransform!.Place(Center, new Vector2(icon * 0.02f, 0), new Vector2(icon * 0.42f));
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
        float flagDisc = icon * 1.1f;
        ui.levelClearIconBG = Circle(world, "LevelClearIconBG", row, Center, new Vector2(450, 0), flagDisc, st.C("panel"));
        var flag = ui.levelClearIconBG.transform;
        float cell = flagDisc * 0.16f;
        Img(world, "Pole", flag, st.C("text"), 2).rectTransform!.Place(Center, new Vector2(-1.6f * cell, -0.4f * cell), new Vector2(5, cell * 4.4f));
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                Img(world, $"Check{x}{y}", flag, (x + y) % 2 == 0 ? st.C("text") : st.C("levelBar"))
                    .rectTransform!.Place(Center, new Vector2((x - 0.6f) * cell, (y + 0.1f) * cell), new Vector2(cell));

        // The current colour's bar.
        var barSize = st.Size("progressBarSize");
        var barBack = Img(world, "ProgressBarBG", hud, st.C("track"), barSize.Y / 2);
        barBack.rectTransform!.Place(Top, new Vector2(0, -st.FromEdge("progressBarFromTop")), barSize);
        ui.progressBar = Img(world, "ProgressBar", barBack.transform, st.C("progressBar"), (barSize.Y - 10) / 2);
        ui.progressBar.rectTransform!.Stretch(5);
        ui.progressBar.fillMethod = FillMethod.Horizontal;
        ui.progressBar.fillAmount = 0;

        // The joystick: it stays where it is put; only its knob moves.
        float stick = st.F("joystickSize");
        ui.joyStick = Node(world, "JoyStick", hud, Bottom, new Vector2(0, st.FromEdge("joystickFromBottom")), new Vector2(stick));
        Circle(world, "Base", ui.joyStick.transform, Center, Vector2.Zero, stick, st.C("joystick"));
        Circle(world, "Inner", ui.joyStick.transform, Center, Vector2.Zero, stick * 0.62f, st.C("joystick"));
        var knob = Circle(world, "ControlPoint", ui.joyStick.transform, Center, Vector2.Zero, st.F("knobSize"), st.C("knob"));
        ui.controlPoint = knob.rectTransform!;
        foreach (var g in ui.joyStick.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        ui.joyStick.gameObject.SetActive(false);

        // The HUD only shows: the finger on the board must reach the board, not the bars.
        foreach (var g in ui.hudMenu.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
    }

    static RectTransform BuildTeach(World world, Style st, Transform parent)
    {
        float fromBottom = st.FromEdge("teachFromBottom");
        var teach = Node(world, "Teach", parent, Bottom, new Vector2(0, fromBottom), new Vector2(760, 420));
        var t = teach.transform;
        var label = Panel(world, "TextPanel", t, Bottom, new Vector2(0, 60), new Vector2(760, 120), st.C("hint"), null, 60);
        Label(world, "TeachText", label, Center, Vector2.Zero, new Vector2(740, 110), st.T("teach"), 50, st.C("title"), bold: true);

        // The hand drags along a dotted track above the text, there and back.
        float trackY = 300;
        const int dots = 9;
        var trail = new Image[dots];
        for (int i = 0; i < dots; i++)
            trail[i] = Circle(world, $"Dot{i}", t, Bottom, new Vector2(-200 + 400f * i / (dots - 1), trackY), i % 4 == 0 ? 26 : 18, st.C("hint"));
        var hand = Img(world, "Hand", t, Color.white);
        hand.texture = UIArt.Hand;
        var size = new Vector2(176, 220);
        // Pivot on the fingertip, so the tip runs along the track.
        hand.rectTransform!.Place(Bottom, new Vector2(0, trackY), size, UIArt.HandTip);
        var anim = teach.gameObject.AddComponent<TeachHand>();
        anim.hand = hand.rectTransform;
        anim.trail = trail;
        anim.amplitude = 200;
        foreach (var g in teach.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        return teach;
    }

    static void BuildMainMenu(World world, Style st, UIManager ui)
    {
        var menu = ui.mainMenu.transform;
        float titleY = -st.FromEdge("titleFromTop");
        float titleSize = st.F("titleSize");
        Label(world, "TitleShadow", menu, Top, new Vector2(6, titleY - 9), new Vector2(1000, 200), st.T("title"), titleSize, st.C("titleShadow"), bold: true);
        Label(world, "Title", menu, Top, new Vector2(0, titleY), new Vector2(1000, 200), st.T("title"), titleSize, st.C("title"), bold: true);
        var sub = Panel(world, "SubtitlePill", menu, Top, new Vector2(0, titleY - titleSize * 0.78f), new Vector2(700, 66), st.C("hint"), null, 33);
        Label(world, "Subtitle", sub, Center, Vector2.Zero, new Vector2(700, 66), st.T("subtitle"), 38, st.C("title"));

        var button = st.Size("buttonSize");
        float buttonY = st.FromEdge("startButtonFromBottom");
        var pill = Panel(world, "LevelPill", menu, Bottom, new Vector2(0, buttonY + button.Y / 2 + 90), new Vector2(300, 84), st.C("panel"), st, 42);
        ui.levelInfo = Label(world, "LevelInfo", pill, Center, Vector2.Zero, new Vector2(300, 84), "Level 1", 50, st.C("text"), bold: true);

        // Start comes first under the menu: it is the button the menu is for.
        var start = BigButton(world, "StartButton", menu, Bottom, new Vector2(0, buttonY), button, st.T("start"), st, "button", "buttonEdge");
        start.button.onClick.AddListener(ui.OnStartButtonPressed);

        var blockSize = st.Size("blockStageButtonSize");
        var blocks = BigButton(world, "BlockStageButton", menu, Bottom, new Vector2(0, buttonY - button.Y / 2 - 50 - blockSize.Y / 2), blockSize,
            st.T("blockStage"), st, "button2", "button2Edge");
        var gate = blocks.button.gameObject.AddComponent<BlockStageButton>();
        gate.button = blocks.button;
        (gate.face, gate.edge, gate.label) = (blocks.face, blocks.edge, blocks.label);
        (gate.faceColor, gate.edgeColor, gate.labelColor) = (blocks.face.color, blocks.edge.color, blocks.label.color);
        gate.disabledFaceColor = st.C("disabled");
        gate.disabledEdgeColor = st.C("disabledEdge");
        blocks.button.onClick.AddListener(gate.OnPressed);
    }

    static void BuildLevelClear(World world, Style st, UIManager ui)
    {
        var screen = ui.gameOverMenu.transform;
        Img(world, "Dim", screen, st.C("dim")).rectTransform!.Stretch(); // also keeps the pointer off the board
        var panel = Panel(world, "Panel", screen, Center, new Vector2(0, 60), new Vector2(840, 700), st.C("panel"), st, 56);
        // A ribbon of three stars over the panel's top edge.
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 170 : 130;
            var star = Circle(world, $"Star{i + 1}", panel, Top, new Vector2(i * 170, i == 0 ? 30 : -10), size, st.C("coinRim"));
            Circle(world, "Face", star.transform, Center, new Vector2(0, 4), size - 22, st.C("coin"));
            Circle(world, "Shine", star.transform, Center, new Vector2(-size * 0.16f, size * 0.18f), size * 0.22f, new Color(1, 1, 1, 0.7f));
        }
        Label(world, "Title", panel, Top, new Vector2(0, -190), new Vector2(800, 140), st.T("levelClear"), 100, st.C("accent"), bold: true);
        Label(world, "Note", panel, Top, new Vector2(0, -300), new Vector2(800, 70), st.T("levelClearNote"), 48, st.C("text"));
        var next = BigButton(world, "NextLevelButton", panel, Bottom, new Vector2(0, 140), st.Size("buttonSize"), st.T("nextLevel"), st, "button", "buttonEdge");
        next.button.onClick.AddListener(() => BlockStageButton.OnNextLevelPressed(ui));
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

    /// <summary>A rounded panel with, when a style is given, a soft shadow under it; returns the panel's transform for its content.</summary>
    static Transform Panel(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Style? st, float radius, Vector2? pivot = null)
    {
        var node = Node(world, name, parent, anchor, pos, size, pivot);
        if (st != null) Img(world, "Shadow", node.transform, st.C("shadow"), radius).rectTransform!.Place(Center, new Vector2(0, -8), size);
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
        Img(world, "Shadow", node.transform, st.C("shadow"), r).rectTransform!.Place(Center, new Vector2(0, -22), size);
        var edge = Img(world, "Edge", node.transform, st.C(edgeKey), r);
        edge.rectTransform!.Place(Center, new Vector2(0, -12), size);
        var face = Img(world, "Face", node.transform, st.C(faceKey), r);
        face.rectTransform!.Stretch();
        var label = Label(world, "Label", node.transform, Center, new Vector2(0, 4), size, text, size.Y * 0.45f, st.C("buttonText"), bold: true);
        var button = node.gameObject.AddComponent<Button>();
        button.onClick.AddListener(Click);
        return (button, face, edge, label);
    }
}
