using PixelTilt.Level;
using PixelTilt.Platform.Audio;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Render;
using PixelTilt.Player;
using PixelTilt.UI;

namespace PixelTilt.Core;

/// <summary>The root of the game's links: state, the three controllers and the main camera.</summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The one game manager; set at its creation and never cleared.</summary>
    public static GameManager instance = null!;

    public GameState gameState;
    /// <summary>Main camera, wired in the scene.</summary>
    public Camera mainCamera = null!;
    public LevelController levelController = null!;
    public PlayerController playerController = null!;
    public UIManager uiManager = null!;
    /// <summary>The game's sound effects; null in scenes built without sound.</summary>
    public SoundBank? sounds;

    protected override void Awake()
    {
        instance = this;
        gameState = GameState.MainMenu;
        world.tweens.SetCapacity(1000, 50);
        world.tweens.Prewarm(1000);
    }

    // the music streams: it is fed every frame, paused or not
    protected override void Update() => sounds?.Update();

    protected override void Start()
    {
        uiManager.EnterMainMenu();
    }
}
