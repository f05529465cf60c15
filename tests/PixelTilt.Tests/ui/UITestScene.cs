using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Audio;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Store;
using PixelTilt.Platform.UI;
using PixelTilt.App;
using PixelTilt.UI;

namespace PixelTilt.Tests.UI;

/// <summary>The real scene with its bundled screens over a fake store and analytics, run to its first frame.</summary>
public sealed class UITestScene : IDisposable
{
    public readonly TestWorld tw = new();
    public readonly MemoryStore store = new();
    public readonly MemoryAnalytics analytics = new();
    public readonly ScriptedInput input = new();
    public readonly StarterScene scene;
    /// <summary>Counts the sounds played.</summary>
    public readonly SilentAudioOutput audio = new();
    public readonly SoundBank sounds;
    /// <summary>The block stage, when asked for.</summary>
    public readonly BlockStage? stage;

    public UITestScene(int playerLevel = 1, int creditNum = 0, int width = 1080, int height = 1920, bool blockStage = false,
        Action<MemoryStore>? saved = null)
    {
        sounds = new SoundBank(audio);
        GameSounds.RegisterAll(sounds);
        GameDatas.store = store;
        GameAnalytics.service = analytics;
        if (playerLevel != 1) store.SetInt(GameDatas.PlayerLevelKey, playerLevel);
        if (creditNum != 0) store.SetInt(GameDatas.CreditNumKey, creditNum);
        saved?.Invoke(store);
        tw.world.screen.Set(width, height);
        tw.world.inputSource = input;
        var data = SceneData.Load(SceneData.BundledPath);
        scene = StarterScene.Build(tw.world, data: data, sounds: sounds);
        if (blockStage) stage = BlockStage.Build(tw.world, data, scene);
        tw.Frames(1);
    }

    public UIManager ui => scene.uiManager;
    public CanvasBuilder canvas => scene.levelController.currentCanvas;
    public GameState state => scene.gameManager.gameState;
    public PauseMenu pause => ui.canvasScaler.GetComponent<PauseMenu>()!;

    /// <summary>A named element under a screen.</summary>
    public static RectTransform Element(RectTransform screen, string name) => screen.gameObject.Find(name)!.GetComponent<RectTransform>()!;

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        input.Key(key);
        tw.Frames(1);
    }

    /// <summary>Main menu, HUD, level-clear and loading screens as four letters, '-' for hidden: "MH--".</summary>
    public string screens =>
        $"{(ui.mainMenu.gameObject.activeSelf ? 'M' : '-')}{(ui.hudMenu.gameObject.activeSelf ? 'H' : '-')}"
        + $"{(ui.gameOverMenu.gameObject.activeSelf ? 'C' : '-')}{(ui.loadingMenu.gameObject.activeSelf ? 'L' : '-')}";

    /// <summary>Gives the live canvas <paramref name="n"/> distinct colours with <paramref name="p"/> done, and lays out the row.</summary>
    public void LayOutIcons(int n, int p)
    {
        canvas.colorListByNum = Enumerable.Range(0, n).Select(i => new Color32((byte)(20 * i), 100, (byte)(255 - 20 * i), (byte)(i == 0 ? 128 : 255))).ToList();
        canvas.canvasProgress = p;
        ui.SetUIColorIcons();
    }

    /// <summary>Presses and releases the pointer on a UI element's centre, and runs the frames of the click.</summary>
    public void Click(RectTransform target)
    {
        var c = target.screenRect.center;
        input.Click(new Vector2(c.X, c.Y));
        tw.Frames(2);
    }

    public void Dispose()
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
    }
}
