using System.Numerics;
using PixelTilt.Blocks;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// Esc pauses: game time stops (routines, tweens, delayed calls and physics all run on it), the
/// pointer stops reaching the board, the cup and the block knife, and the pause screen shows
/// Resume, Restart level, the sound switch and Quit. The UI itself keeps working, since it reads the pointer and
/// not the clock. Esc again or Resume goes back to where play was.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The pause screen; on top of every other screen.</summary>
    public RectTransform pauseScreen = null!;
    /// <summary>The sound switch's track, its knob and its label.</summary>
    public Image soundTrack = null!;
    public RectTransform soundKnob = null!;
    public Text soundLabel = null!;
    /// <summary>The switch's label either way. From scene.json (ui.texts.soundOn, ui.texts.soundOff).</summary>
    public string soundOnText = "", soundOffText = "";
    /// <summary>The label when no sound device opened, whatever the switch says. From scene.json (ui.texts.soundUnavailable).</summary>
    public string soundUnavailableText = "";
    /// <summary>False when no sound device opened; the app sets it from its output.</summary>
    public bool soundAvailable = true;
    /// <summary>The switch's track either way. From scene.json (ui.colors.button, ui.colors.disabled).</summary>
    public Color soundOnColor, soundOffColor;
    /// <summary>Knob travel from the middle of the track to either end, UI units.</summary>
    public float knobTravel = 40f;
    /// <summary>The block stage's knife, set when the stage is built; none when the scene has no stage.</summary>
    public BlockKnife? blockKnife;
    /// <summary>The block stage, set with its knife: a picture's restart means nothing while the stage runs.</summary>
    public BlockStageRunner? blockStage;
    /// <summary>Restart level; hidden while the block stage runs.</summary>
    public GameObject? restartButton;

    /// <summary>A screen over the menu that Esc closes before it pauses; true when it took the key.</summary>
    public Func<bool>? back;

    bool canRestart => blockStage is not { isDestroyed: false, isRunning: true };

    [NonSerialized] float timeScaleBefore = 1f;
    [NonSerialized] readonly List<Behaviour> frozen = new();

    public bool isPaused { get; private set; }

    /// <summary>The saved switch: on unless it was turned off.</summary>
    public static bool SoundOn => GameDatas.soundFXSetting != 0;

    protected override void Start()
    {
        ApplySound();
        pauseScreen.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (input.GetKeyDown(Key.Escape) && back?.Invoke() != true) Toggle();
    }

    public void Toggle()
    {
        if (isPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        timeScaleBefore = world.time.timeScale;
        world.time.timeScale = 0f;
        // The board's tilt runs on frame time and would stop by itself, but the cup and the knife follow the pointer directly.
        frozen.Clear();
        var gm = GameManager.instance;
        if (gm?.playerController is { isDestroyed: false, enabled: true } pc) frozen.Add(pc);
        if (blockKnife is { isDestroyed: false, enabled: true } knife) frozen.Add(knife);
        foreach (var b in frozen) b.enabled = false;
        if (gm?.uiManager?.joyStick != null) gm.uiManager.HideJoyStick();
        RefreshSwitch();
        restartButton?.SetActive(canRestart);
        pauseScreen.gameObject.SetActive(true);
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        world.time.timeScale = timeScaleBefore;
        foreach (var b in frozen)
            if (!b.isDestroyed) b.enabled = true;
        frozen.Clear();
        pauseScreen.gameObject.SetActive(false);
    }

    /// <summary>The sound switch: flips the saved setting and the sound bank with it.</summary>
    public void OnSoundButtonPressed()
    {
        GameDatas.soundFXSetting = SoundOn ? 0 : 1;
        ApplySound();
    }

    /// <summary>Restart level: play goes on (the clock runs again) with the picture built afresh.</summary>
    public void OnRestartButtonPressed()
    {
        if (!canRestart) return;
        Resume();
        GameManager.instance.uiManager.OnRestartButtonPressed();
    }

    /// <summary>Ends the game at the end of this frame; the host closes the window and keeps its size.</summary>
    public void OnQuitButtonPressed() => world.Quit();

    void ApplySound()
    {
        var sounds = GameManager.instance?.sounds;
        if (sounds != null) sounds.enabled = SoundOn;
        RefreshSwitch();
    }

    void RefreshSwitch()
    {
        bool on = SoundOn;
        if (soundTrack != null) soundTrack.color = on ? soundOnColor : soundOffColor;
        if (soundKnob != null) soundKnob.anchoredPosition = new Vector2(on ? knobTravel : -knobTravel, 0f);
        // the switch still works and is saved, for the next start with a device; the label tells the truth about this one
        if (soundLabel != null) soundLabel.text = !soundAvailable ? soundUnavailableText : on ? soundOnText : soundOffText;
    }
}
