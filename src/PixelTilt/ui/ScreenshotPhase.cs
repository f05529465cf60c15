using PixelTilt.Core;

namespace PixelTilt.UI;

/// <summary>
/// When to take the window's screenshot in an autoplay run (--shot-at): once a phase of play has
/// lasted long enough to look like itself, e.g. the board phase with the gems down and the finger dragging.
/// </summary>
public sealed class ScreenshotPhase
{
    public static readonly string[] Names = ["menu", "board", "collect", "clear"];

    readonly string phase;
    readonly int framesToHold;
    int held;

    /// <summary>The frame the shot was taken on, counting frames the phase was watched; 0 before.</summary>
    public int takenAt { get; private set; }
    int frames;

    public ScreenshotPhase(string phase)
    {
        if (Array.IndexOf(Names, phase) < 0) throw new ArgumentException($"no screenshot phase '{phase}' (one of {string.Join(", ", Names)})", nameof(phase));
        this.phase = phase;
        framesToHold = phase switch { "board" => 20, "collect" => 45, "menu" => 5, _ => 1 };
    }

    /// <summary>Asked after every frame; true once, on the frame to shoot.</summary>
    public bool Due()
    {
        frames++;
        if (takenAt > 0) return false;
        held = Holds() ? held + 1 : 0;
        // The joystick shows while the finger drags: the shot then has every HUD element in it.
        if (held < framesToHold || (phase is "board" or "collect" && !GameManager.instance.uiManager.joyStick.gameObject.activeInHierarchy)) return false;
        takenAt = frames;
        return true;
    }

    bool Holds()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.isDestroyed) return false;
        var ui = gm.uiManager;
        var lc = gm.levelController;
        return phase switch
        {
            "menu" => gm.gameState == GameState.MainMenu && ui.mainMenu.gameObject.activeInHierarchy,
            // Some cells caught already, so the picture is seen filling.
            "board" => gm.gameState == GameState.Playing && lc.levelStatus == 1 && ui.progressBar.fillAmount > 0.2f,
            "collect" => gm.gameState == GameState.Playing && lc.levelStatus == 3,
            _ => ui.gameOverMenu.gameObject.activeInHierarchy,
        };
    }
}
