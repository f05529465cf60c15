using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Level;
using PixelTilt.Platform;
using PixelTilt.Platform.Render;
using PixelTilt.Player;
using PixelTilt.UI;

namespace PixelTilt.Scene;

/// <summary>
/// The smallest scene the game runs in: the game manager, the three controllers, the main camera,
/// the clear effects and a row of canvas templates, linked as the level designer links them.
/// </summary>
public sealed class StarterScene
{
    public GameManager gameManager = null!;
    public LevelController levelController = null!;
    public UIManager uiManager = null!;
    public PlayerController playerController = null!;
    public Camera mainCamera = null!;
    public GameObject[] canvasTemplates = Array.Empty<GameObject>();

    public const int DefaultLevelCount = 6;

    /// <summary>
    /// Builds the scene inside one load, so every creation step runs after all links are set.
    /// <paramref name="configure"/> may change the level controller (debug override) before it wakes.
    /// </summary>
    public static StarterScene Build(World world, int levelCount = DefaultLevelCount, Action<LevelController>? configure = null, SceneData? data = null)
    {
        var s = new StarterScene();
        using (world.BeginLoad())
        {
            var templates = new GameObject[levelCount];
            for (int i = 0; i < levelCount; i++)
            {
                var t = GameObject.CreateTemplate(world, $"Level{i + 1}");
                t.AddComponent<CanvasBuilder>();
                t.AddComponent<PixelContainer>();
                templates[i] = t;
            }
            s.canvasTemplates = templates;

            var cameraObject = world.CreateObject("Main Camera");
            cameraObject.transform.position = new Vector3(0f, 12f, -6f);
            cameraObject.transform.eulerAngles = new Vector3(60f, 0f, 0f); // pitched down onto the board
            s.mainCamera = cameraObject.AddComponent<Camera>();

            var levelObject = world.CreateObject("LevelController");
            var lc = levelObject.AddComponent<LevelController>();
            lc.patternPrefabs = templates;
            var levelClear = world.CreateObject("LevelClearEffect", cameraObject.transform);
            lc.levelClearEffectTrans = levelClear.transform;
            lc.levelClearLeft = world.CreateObject("LevelClearLeft", levelClear.transform).AddComponent<ParticleSystem>();
            lc.levelClearRight = world.CreateObject("LevelClearRight", levelClear.transform).AddComponent<ParticleSystem>();
            var colorClear = world.CreateObject("ColorClearEffect", cameraObject.transform);
            lc.colorClearEffectTrans = colorClear.transform;
            lc.colorClearEffect = colorClear.AddComponent<ParticleSystem>();
            lc.cameraTiltAngle = 60f;
            lc.slicedTransParent = world.CreateObject("SlicedPieces").transform;
            s.levelController = lc;

            s.uiManager = world.CreateObject("UIManager").AddComponent<UIManager>();
            s.playerController = world.CreateObject("PlayerController").AddComponent<PlayerController>();

            var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
            gm.mainCamera = s.mainCamera;
            gm.levelController = lc;
            gm.playerController = s.playerController;
            gm.uiManager = s.uiManager;
            s.gameManager = gm;

            if (data != null)
            {
                UIScreens.Build(world, data, s);
                PlayObjects.Build(world, data, s);
            }

            configure?.Invoke(lc);
        }
        return s;
    }
}
