using System.Collections;
using System.Globalization;
using System.Numerics;
using PixelTilt.Core;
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
    /// <summary>Colour swatch of each icon slot.</summary>
    public Image[] colorIcons = Array.Empty<Image>();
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
    /// <summary>The coin icon of the counter: flying coins aim at its centre. Falls back to the counter's text.</summary>
    public RectTransform? coinIcon;
    /// <summary>The coin counter's position in screen pixels, origin bottom-left; kept current when the window is resized.</summary>
    public Vector3 coinPosition;

    [NonSerialized] int fittedScreenVersion = -1;

    protected override void Start() => FitToScreen();

    protected override void Update()
    {
        // The window may be resized at any time; re-fit once per change.
        if (screen.version != fittedScreenVersion) FitToScreen();
    }

    /// <summary>Tall screens fit the UI to their width, wider ones to their height, so nothing runs off the sides.</summary>
    public void FitToScreen()
    {
        float ratio = (float)screen.width / screen.height;
        canvasScaler.matchWidthOrHeight = ratio > PortraitRatio ? 1f : 0f;
        fittedScreenVersion = screen.version;
        UpdateCoinPosition();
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

    public void ShowLevelClear()
    {
        Show(hudMenu, false);
        Show(gameOverMenu, true);
    }

    public void OnNextLevelButtonPressed()
    {
        SetLevelLabel();
        progressBar.fillAmount = 0f;
        Show(gameOverMenu, false);
        Show(hudMenu, false);
        Show(loadingMenu, true);
        StartCoroutine(TransitToMainMenu());
    }

    public IEnumerator TransitToMainMenu()
    {
        // One frame so the loading screen is drawn before the heavy build.
        yield return null;
        var gm = GameManager.instance;
        gm.levelController.EnterNewLevel();
        Show(loadingMenu, false);
        Show(hudMenu, true);
        Show(mainMenu, true);
        gm.gameState = GameState.MainMenu;
    }

    /// <summary>The teach banner's line, and what it says in the picture mode and on the block stage. From scene.json (ui.texts.teach, ui.texts.blockTeach).</summary>
    public Text? teachText;
    public string pictureTeachText = "", blockTeachText = "";

    /// <summary>The block stage's instruction, on its first run only: the saved flag keeps it from repeating.</summary>
    public void ShowBlockTeach()
    {
        if (GameDatas.blockTeachShown != 0) return;
        GameDatas.blockTeachShown = 1;
        if (teachText != null) teachText.text = blockTeachText;
        Show(teachTrans, true);
        Invoke(nameof(HideTeach), TeachSeconds);
    }

    public void ShowTeach()
    {
        if (teachText != null) teachText.text = pictureTeachText;
        if (GameDatas.playerLevel > 1)
        {
            Show(teachTrans, false);
            return;
        }
        Show(teachTrans, true);
        Invoke(nameof(HideTeach), TeachSeconds);
    }

    public void HideTeach() => Show(teachTrans, false);

    /// <summary>Kept for a restart button; restarting a picture is not a thing in this game.</summary>
    public void OnRestartButtonPressed() { }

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
            colorIcons[i].color = canvas.colorListByNum[i];
            colorProgressIcons[i].fillAmount = i < p ? 1f : 0f;
            slot.localScale = i == p ? new Vector3(1.3f) : Vector3.One;
            slot.gameObject.SetActive(true);
        }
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
        controlPoint.anchoredPosition = new Vector2(dirVec.X * distance * JoyStickRadius, dirVec.Y * distance * JoyStickRadius);
    }

    public void HideJoyStick()
    {
        joyStick.gameObject.SetActive(false);
        controlPoint.anchoredPosition = Vector2.Zero;
    }

    public void UpdateCoinNum() => coinNumText.text = GameDatas.creditNum.ToString(CultureInfo.InvariantCulture);
}
