using PixelTilt.Platform.Input;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// The main menu's keyboard focus: the arrows (or W, A, S, D) and Tab move a glow from button to button,
/// and Enter or Space presses the one it is on. The focused button is made the screen's main button, so
/// the keys press it the way they always pressed Start; until a key moves the focus it is Start, with no
/// glow. Each time the menu shows again the focus is back on Start.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    /// <summary>The menu's buttons in the order the keys walk them, the top of the screen first.</summary>
    public Button[] buttons = Array.Empty<Button>();
    /// <summary>The button the keys press until they move the focus.</summary>
    public Button home = null!;
    /// <summary>The glow behind the focused button, <see cref="glowSpread"/> UI units larger than it across and down.</summary>
    public Image glow = null!;
    public float glowSpread = 24;

    /// <summary>The focused button's place in <see cref="buttons"/>; -1 while the focus rests on <see cref="home"/> unseen.</summary>
    [NonSerialized] public int focused = -1;

    protected override void Update()
    {
        var input = this.input;
        int step = 0;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Tab)) step = 1;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) step = -1;
        // A focused button that can no longer be pressed (the block stage turned unavailable) hands the keys back to Start.
        if (focused >= 0 && !Usable(buttons[focused])) Focus(-1);
        // A screen over the menu (the pause screen, a dropped picture's preview) has the keys while it shows.
        if (step != 0 && Array.IndexOf(buttons, UIRegistry.Of(world).keysButton) >= 0) Move(step);
    }

    protected override void OnDisable()
    {
        if (home != null) Focus(-1);
    }

    /// <summary>The next usable button <paramref name="step"/> away, round the ends; the first move starts from Start.</summary>
    void Move(int step)
    {
        int from = focused >= 0 ? focused : Array.IndexOf(buttons, home);
        int n = buttons.Length;
        for (int i = 1; i <= n; i++)
        {
            int at = ((from + step * i) % n + n) % n;
            if (Usable(buttons[at])) { Focus(at); return; }
        }
    }

    void Focus(int index)
    {
        focused = index;
        var main = index >= 0 ? buttons[index] : home;
        foreach (var b in buttons) b.isMain = b == main;
        glow.gameObject.SetActive(index >= 0);
        if (index < 0) return;
        // The glow takes the button's place, whatever corner it is anchored to.
        var to = main.GetComponent<RectTransform>()!;
        var r = glow.rectTransform!;
        (r.anchorMin, r.anchorMax, r.pivot) = (to.anchorMin, to.anchorMax, to.pivot);
        var spread = new System.Numerics.Vector2(glowSpread);
        r.anchoredPosition = to.anchoredPosition + (to.pivot - new System.Numerics.Vector2(0.5f)) * spread;
        r.sizeDelta = to.sizeDelta + spread;
        glow.cornerRadius = r.sizeDelta.Y / 2;
    }

    static bool Usable(Button b) => b.interactable && b.isActiveAndEnabled;
}
