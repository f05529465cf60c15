using PixelTilt.Core;

namespace PixelTilt.UI;

/// <summary>
/// When to take the window's screenshot in an autoplay run (--shot-at): once a phase of play has
/// lasted long enough to look like itself, e.g. the board phase with the gems down and the finger dragging.
/// </summary>
public sealed class ScreenshotPhase
{
    public static readonly string[] names = ["menu", "board", "collect", "clear"];

    readonly string phase;
    readonly int framesToHold;
    int held;

    /// <summary>The frame the shot was taken on, counting frames the phase was watched; 0 before.</summary>
    public int takenAt { get; private set; }
    int frames;

    public ScreenshotPhase(string phase)
    {
        if (Array.IndexOf(names, phase) < 0) throw new ArgumentException($"no screenshot phase '{phase}' (one of {string.Join(", ", names)})", nameof(phase));
        this.phase = phase;
        framesToHold = phase switch { "board" => 150, "collect" => 45, "menu" => 5, _ => 1 };
    }

    /// <summary>Asked after every frame; true once, on the frame to shoot.</summary>
    public bool Due()
    {
        frames++;
        if (takenAt > 0) return false;
        held = Holds() ? held + 1 : 0;
        if (held < framesToHold) return false;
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
            // The joystick shows while the finger drags: the shot then has every HUD element in it.
            "board" => gm.gameState == GameState.Playing && lc.levelStatus == 1 && ui.joyStick.gameObject.activeInHierarchy,
            "collect" => gm.gameState == GameState.Playing && lc.levelStatus == 3 && ui.joyStick.gameObject.activeInHierarchy,
            _ => ui.gameOverMenu.gameObject.activeInHierarchy,
        };
    }
}
