using System.Collections;
using System.Numerics;
using PixelTilt.Platform;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>The screens, the transitions between them, the tutorial hint and the HUD.</summary>
public class UIManager : Behaviour
{
    public CanvasScaler canvasScaler = null!;
    public RectTransform mainMenu = null!;
    public RectTransform hudMenu = null!;
    public RectTransform gameOverMenu = null!;
    public RectTransform loadingMenu = null!;
    public Text levelInfo = null!;
    public Image progressBar = null!;
    public RectTransform teachTrans = null!;
    public Image[] colorIcons = Array.Empty<Image>();
    public Image[] colorProgressIcons = Array.Empty<Image>();
    public Image levelProgressBG = null!;
    public Image levelProgressBar = null!;
    public Image levelClearIconBG = null!;
    public RectTransform joyStick = null!;
    public RectTransform controlPoint = null!;
    public Text coinNumText = null!;
    /// <summary>The coin counter's position in screen pixels.</summary>
    public Vector3 coinPosition;

    public void EnterMainMenu() { }
    public void OnStartButtonPressed() { }
    public IEnumerator TransitToPlaying() { yield break; }
    public void ShowLevelClear() { }
    public void OnNextLevelButtonPressed() { }
    public IEnumerator TransitToMainMenu() { yield break; }
    public void ShowTeach() { }
    public void HideTeach() { }
    public void OnRestartButtonPressed() { }
    public void SetUIColorIcons() { }
    public void UpdateProgressBar(float fillAmount) { }
    public void UpdateCollectProgressBar(float fillAmount) { }
    public void ShowJoyStick(Vector3 centerPos, Vector3 dirVec, float distance) { }
    public void HideJoyStick() { }
    public void UpdateCoinNum() { }
}
