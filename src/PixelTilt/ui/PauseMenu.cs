using PixelTilt.Blocks;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// Esc pauses: game time stops (routines, tweens, delayed calls and physics all run on it), the
/// pointer stops reaching the board, the cup and the block knife, and the pause screen shows
/// Resume, Restart level, the sound, music and colour-shape switches and Quit; the music steps back
/// while it shows. The UI itself keeps working, since it reads the pointer and not the clock. Esc
/// again or Resume goes back to where play was.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The pause screen; on top of every other screen.</summary>
    public RectTransform pauseScreen = null!;
    /// <summary>The switches: sound effects, music and the colour-blind aid's shapes.</summary>
    public PauseSwitch sound = new(), music = new(), symbols = new();
    /// <summary>The sound switch's label.</summary>
    public Text soundLabel => sound.label;
    /// <summary>The sound and music labels when no sound device opened, whatever the switches say. From scene.json (ui.texts.soundUnavailable, ui.texts.musicUnavailable).</summary>
    public string soundUnavailableText = "", musicUnavailableText = "";
    /// <summary>False when no sound device opened; the app sets it from its output.</summary>
    public bool soundAvailable = true;
    /// <summary>The music's level while paused, 0 to 1 of its level in play: it steps back behind the pause screen.</summary>
    public const float MusicPausedLevel = 0.4f;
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
    /// <summary>The saved music switch: on unless it was turned off.</summary>
    public static bool MusicOn => GameDatas.musicSetting != 0;
    /// <summary>The saved colour-blind aid: off unless it was turned on.</summary>
    public static bool SymbolsOn => GameDatas.colorSymbolsSetting != 0;

    protected override void Start()
    {
        ApplySound();
        ApplyMusic();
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
        RefreshSwitches();
        ApplyMusic();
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
        ApplyMusic();
    }

    /// <summary>The sound switch: flips the saved setting and the sound bank with it.</summary>
    public void OnSoundButtonPressed()
    {
        GameDatas.soundFXSetting = SoundOn ? 0 : 1;
        ApplySound();
    }

    /// <summary>The music switch: flips the saved setting and the music with it.</summary>
    public void OnMusicButtonPressed()
    {
        GameDatas.musicSetting = MusicOn ? 0 : 1;
        ApplyMusic();
        RefreshSwitches();
    }

    /// <summary>The colour-blind aid's switch: flips the saved setting and the shapes on the icons and the cells with it.</summary>
    public void OnSymbolsButtonPressed()
    {
        GameDatas.colorSymbolsSetting = SymbolsOn ? 0 : 1;
        var gm = GameManager.instance;
        gm?.uiManager?.ShowColorSymbols(SymbolsOn);
        var canvas = gm?.levelController?.currentCanvas;
        if (canvas is { isDestroyed: false }) canvas.ShowSymbols(SymbolsOn);
        RefreshSwitches();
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
        RefreshSwitches();
    }

    void ApplyMusic()
    {
        var sounds = GameManager.instance?.sounds;
        if (sounds == null || !sounds.hasMusic) return;
        sounds.SetMusicLevel(!MusicOn ? 0f : isPaused ? MusicPausedLevel : 1f);
    }

    void RefreshSwitches()
    {
        // the switches still work and are saved, for the next start with a device; the labels tell the truth about this one
        sound.Show(SoundOn, soundAvailable ? null : soundUnavailableText);
        music.Show(MusicOn, soundAvailable ? null : musicUnavailableText);
        symbols.Show(SymbolsOn);
    }
}
