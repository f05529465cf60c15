using System.Collections;
using System.Globalization;
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>The screens, the transitions between them, the tutorial hint and the HUD.</summary>
public class UIManager : Behaviour
{
    /// <summary>Knob travel at full deflection, UI units.</summary>
    public const float JoyStickRadius = 110f;
    /// <summary>Screens at most this wide for their height fit the width; wider ones the height.</summary>
    public const float PortraitRatio = 0.6f;
    /// <summary>How long the tutorial hint stays, seconds.</summary>
    public const float TeachSeconds = 5f;
    /// <summary>Saved keys of the hints that show once: set when the hint has shown.</summary>
    public const string SteerHintKey = "HintSteerCup", FinalHintKey = "HintFinalCollect", SliceHintKey = "HintSlice";

    public CanvasScaler canvasScaler = null!;
    public RectTransform mainMenu = null!;
    public RectTransform hudMenu = null!;
    /// <summary>The level-clear screen, with the next-level button.</summary>
    public RectTransform gameOverMenu = null!;
    public RectTransform loadingMenu = null!;
    /// <summary>"Level N" on the main menu.</summary>
    public Text levelInfo = null!;
    /// <summary>The current colour's progress, fill 0 to 1.</summary>
    public Image progressBar = null!;
    public RectTransform teachTrans = null!;
    /// <summary>The hint's words; the tilt hint's, then the hint of each new thing as it comes.</summary>
    public Text teachText = null!;
    public string teachTiltText = "", teachSteerText = "", teachFinalText = "", teachSliceText = "";
    /// <summary>Colour swatch of each icon slot.</summary>
    public Image[] colorIcons = Array.Empty<Image>();
    /// <summary>The colour-blind aid's mark over each icon slot's swatch; none in a scene built without them.</summary>
    public Image[] colorSymbols = Array.Empty<Image>();
    /// <summary>Progress of each icon slot, fill 0 to 1; its parent is the slot.</summary>
    public Image[] colorProgressIcons = Array.Empty<Image>();
    public Image levelProgressBG = null!;
    /// <summary>Colours done over colours in the picture, fill 0 to 1.</summary>
    public Image levelProgressBar = null!;
    /// <summary>Sits at the right end of the level progress bar.</summary>
    public Image levelClearIconBG = null!;
    public RectTransform joyStick = null!;
    /// <summary>The joystick's knob; anchored (0, 0) is its rest.</summary>
    public RectTransform controlPoint = null!;
    public Text coinNumText = null!;
    /// <summary>The block stage's level digits beside its bar; their pill is shown only while the stage runs.</summary>
    public Text? stageLevelText;
    /// <summary>The coin icon of the counter: flying coins aim at its centre. Falls back to the counter's text.</summary>
    public RectTransform? coinIcon;
    /// <summary>The coin counter's position in screen pixels, origin bottom-left; kept current when the window is resized.</summary>
    public Vector3 coinPosition;

    /// <summary>The current colour's slot in the icon row is drawn this much larger than the others.</summary>
    public const float CurrentSlotScale = 1.3f;
    /// <summary>One line in the HUD, shown while saved progress waits for another program's lock.</summary>
    public Text? savePendingNote;
    /// <summary>The HUD's bands, UI units from the top and the bottom edge: the board is fitted between them.</summary>
    public float hudTopBand, hudBottomBand;
    /// <summary>The level-clear screen's bands, UI units from the top and the bottom edge: the finished picture stands between them.</summary>
    public float clearTopBand, clearBottomBand;
    /// <summary>The level-clear screen's coins and counter.</summary>
    public LevelClearShow? levelClearShow;

    [NonSerialized] int fittedScreenVersion = -1;

    protected override void Start() => FitToScreen();

    protected override void Update()
    {
        // The window may be resized at any time; re-fit once per change.
        if (screen.version != fittedScreenVersion) FitToScreen();
        UpdateSavePending();
    }

    void UpdateSavePending()
    {
        var store = GameDatas.store;
        // Never waits: the store's own worker waits for the lock, and this writes the queue once it has it.
        if (store.hasPendingWrites) store.RetryPendingWrites();
        bool pending = store.hasPendingWrites;
        if (savePendingNote != null && savePendingNote.gameObject.activeSelf != pending) savePendingNote.gameObject.SetActive(pending);
    }

    /// <summary>Tall screens fit the UI to their width, wider ones to their height, so nothing runs off the sides.</summary>
    public void FitToScreen()
    {
        float ratio = (float)screen.width / screen.height;
        canvasScaler.matchWidthOrHeight = ratio > PortraitRatio ? 1f : 0f;
        fittedScreenVersion = screen.version;
        UpdateCoinPosition();
    }

    /// <summary>The HUD's top and bottom bands as shares of the screen's height at the current scale.</summary>
    public (float top, float bottom) HudBandShares() => BandShares(hudTopBand, hudBottomBand);

    /// <summary>The level-clear screen's top and bottom bands as shares of the screen's height at the current scale.</summary>
    public (float top, float bottom) ClearBandShares() => BandShares(clearTopBand, clearBottomBand);

    (float top, float bottom) BandShares(float top, float bottom)
    {
        if (canvasScaler == null || screen.height <= 0) return (0f, 0f);
        if (screen.version != fittedScreenVersion) FitToScreen();
        float f = canvasScaler.ScaleFactorFor(screen.width, screen.height) / screen.height;
        return (top * f, bottom * f);
    }

    void UpdateCoinPosition()
    {
        var target = coinIcon ?? coinNumText?.rectTransform;
        if (target == null) return;
        var c = target.screenRect.center;
        coinPosition = new Vector3(c.X, c.Y, 0f);
    }

    // ---- screens and transitions ----

    void SetLevelLabel() => levelInfo.text = "Level " + GameDatas.playerLevel.ToString(CultureInfo.InvariantCulture);

    static void Show(RectTransform screen, bool shown) => screen.gameObject.SetActive(shown);

    public void EnterMainMenu()
    {
        SetLevelLabel();
        Show(hudMenu, true);
        Show(gameOverMenu, false);
        Show(mainMenu, true);
    }

    public void OnStartButtonPressed()
    {
        SetLevelLabel();
        progressBar.fillAmount = 0f;
        Show(mainMenu, false);
        Show(hudMenu, true);
        GameAnalytics.GameStarted(GameDatas.playerLevel.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(TransitToPlaying());
    }

    public IEnumerator TransitToPlaying()
    {
        yield return null;
        Show(loadingMenu, false);
        Show(hudMenu, true);
        var gm = GameManager.instance;
        gm.gameState = GameState.Playing;
        gm.levelController.StartPlay();
    }

    public void ShowLevelClear() => ShowLevelClear(0, Vector2.Zero, 0f);

    /// <summary>
    /// The level-clear screen, with <paramref name="coinsEarned"/> coins (saved already) flying from around
    /// <paramref name="fromScreen"/> (screen pixels, within <paramref name="spreadPixels"/>) to its counter.
    /// </summary>
    public void ShowLevelClear(int coinsEarned, Vector2 fromScreen, float spreadPixels)
    {
        EndHint();
        Show(hudMenu, false);
        Show(gameOverMenu, true);
        levelClearShow?.Begin(coinsEarned, fromScreen, spreadPixels);
    }

    public void OnNextLevelButtonPressed()
    {
        SetLevelLabel();
        progressBar.fillAmount = 0f;
        Show(hudMenu, false);
        StartCoroutine(TransitToMainMenu());
    }

    public IEnumerator TransitToMainMenu()
    {
        // The next picture builds a frame later, behind the level-clear screen still up: no loading screen flashes between levels.
        yield return null;
        var gm = GameManager.instance;
        gm.levelController.EnterNewLevel();
        Show(gameOverMenu, false);
        Show(loadingMenu, false);
        Show(hudMenu, true);
        Show(mainMenu, true);
        gm.gameState = GameState.MainMenu;
    }

    public void ShowTeach()
    {
        if (GameDatas.playerLevel > 1)
        {
            Show(teachTrans, false);
            return;
        }
        if (teachText != null) teachText.text = teachTiltText;
        Show(teachTrans, true);
        Invoke(nameof(HideTeach), TeachSeconds);
    }

    public void HideTeach() => Show(teachTrans, false);

    /// <summary>
    /// The hint for something the player meets for the first time; it stays until its phase ends
    /// (<see cref="EndHint"/>) and, saved under its key, never shows again.
    /// </summary>
    public void ShowFirstTimeHint(string key, string text)
    {
        if (GameDatas.store.GetInt(key, 0) != 0) return;
        GameDatas.store.SetInt(key, 1);
        CancelInvoke(nameof(HideTeach)); // the tilt hint's timed hide is not this hint's
        teachText.text = text;
        Show(teachTrans, true);
    }

    /// <summary>A phase ended: its hint, if one shows, goes with it.</summary>
    public void EndHint()
    {
        CancelInvoke(nameof(HideTeach));
        Show(teachTrans, false);
    }

    /// <summary>
    /// The pause screen's restart: stops the play under way, takes every gem back through the spawner
    /// (so the books balance), builds the picture again from its first colour and starts it at once,
    /// since the player chose it mid-play and the main menu would be one more press for nothing.
    /// </summary>
    public void OnRestartButtonPressed()
    {
        var gm = GameManager.instance;
        var lc = gm.levelController;
        StopAllCoroutines(); // a screen change under way would land on the rebuilt level
        EndHint();
        gm.playerController.StopPlay();
        lc.gemSpawner.ReturnAllGems();
        lc.RestartLevel();
        SetLevelLabel();
        progressBar.fillAmount = 0f;
        Show(gameOverMenu, false);
        Show(mainMenu, false);
        Show(loadingMenu, false);
        Show(hudMenu, true);
        StartCoroutine(TransitToPlaying());
    }

    // ---- HUD ----

    public void SetUIColorIcons()
    {
        var canvas = GameManager.instance.levelController.currentCanvas;
        int n = canvas.colorListByNum.Count;
        int p = canvas.canvasProgress;
        float s = MathF.Min(900f / n, 200f);
        float x0 = -n * s / 2f;

        var bg = levelProgressBG.rectTransform!;
        bg.sizeDelta = new Vector2(n * s, bg.sizeDelta.Y);
        var bar = levelProgressBar.rectTransform!;
        bar.sizeDelta = new Vector2(n * s - 10f, bar.sizeDelta.Y);
        levelProgressBar.fillAmount = 1f / n * p;
        levelClearIconBG.rectTransform!.anchoredPosition = new Vector2(n * s / 2f, 0f);

        // A picture with more colours than the scene has slots shows the first ones and never reads past the arrays.
        int slots = Math.Min(colorIcons.Length, colorProgressIcons.Length);
        for (int i = 0; i < slots; i++)
        {
            var slot = SlotOf(i);
            if (i >= n)
            {
                slot.gameObject.SetActive(false);
                continue;
            }
            slot.anchoredPosition = new Vector2(x0 + i * s, 0f);
            // The transparent colour shows as a checker, the way see-through is drawn everywhere.
            Color32 c = canvas.colorListByNum[i];
            colorIcons[i].texture = c.a == 0 ? UIArt.Checker : null;
            colorIcons[i].color = c.a == 0 ? Color.White : c;
            if (i < colorSymbols.Length) colorSymbols[i].texture = ColorSymbols.Texture(ColorSymbols.For(i));
            colorProgressIcons[i].fillAmount = i < p ? 1f : 0f;
            slot.localScale = i == p ? new Vector3(CurrentSlotScale) : Vector3.One;
            slot.gameObject.SetActive(true);
        }
        ShowColorSymbols(GameDatas.colorSymbolsSetting != 0);
    }

    /// <summary>Shows or hides the colour-blind aid's marks on the icons.</summary>
    public void ShowColorSymbols(bool shown)
    {
        foreach (var mark in colorSymbols)
            if (mark.gameObject.activeSelf != shown) mark.gameObject.SetActive(shown);
    }

    RectTransform SlotOf(int i) => colorProgressIcons[i].rectTransform!.parentRect!;

    public void UpdateProgressBar(float fillAmount)
    {
        progressBar.fillAmount = fillAmount;
        int p = GameManager.instance.levelController.currentCanvas.canvasProgress;
        if ((uint)p < (uint)colorProgressIcons.Length) colorProgressIcons[p].fillAmount = fillAmount;
    }

    public void UpdateCollectProgressBar(float fillAmount)
    {
        var canvas = GameManager.instance.levelController.currentCanvas;
        int n = canvas.colorListByNum.Count;
        int p = canvas.canvasProgress;
        levelProgressBar.fillAmount = 1f / n * (p - 1) + 1f / n * fillAmount;
    }

    /// <summary>Shows the joystick with its knob pushed <paramref name="distance"/> (0 to 1) along <paramref name="dirVec"/>; the joystick itself stays put.</summary>
    public void ShowJoyStick(Vector3 centerPos, Vector3 dirVec, float distance)
    {
        joyStick.gameObject.SetActive(true);
        if (teachTrans != null && teachTrans.gameObject.activeSelf) HideTeach(); // the player has found the drag; the hint would sit on the stick
        controlPoint.anchoredPosition = new Vector2(dirVec.X * distance * JoyStickRadius, dirVec.Y * distance * JoyStickRadius);
    }

    public void HideJoyStick()
    {
        joyStick.gameObject.SetActive(false);
        controlPoint.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Shows or hides the block stage's level beside its bar, reading the saved level when shown.</summary>
    public void ShowStageLevel(bool shown)
    {
        if (stageLevelText?.rectTransform?.parentRect is not { } pill) return;
        if (shown) stageLevelText.text = GameDatas.playerLevel.ToString(CultureInfo.InvariantCulture);
        pill.gameObject.SetActive(shown);
    }

    public void UpdateCoinNum()
    {
        coinNumText.text = GameDatas.creditNum.ToString(CultureInfo.InvariantCulture);
        // Coins of the block stage land while its clear screen shows: its counter follows them.
        if (levelClearShow != null && levelClearShow.gameObject.activeInHierarchy) levelClearShow.ShowCount();
    }
}
