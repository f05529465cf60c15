using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;

namespace PixelTilt.App;

/// <summary>
/// Watches autoplay level by level: prints each cleared picture with its colours, the simulated time and
/// the frames it took, and says when the asked number of levels is done.
/// </summary>
public sealed class LevelLog(World world, StarterScene scene, int? levels, TextWriter output)
{
    CanvasBuilder? current;
    double startTime;
    int startFrame;
    bool cleared;
    public int levelsDone;
    public bool done => levels is int n && levelsDone >= n;

    public void AfterFrame()
    {
        var canvas = scene.levelController.currentCanvas;
        var state = scene.gameManager.gameState;
        if (canvas != null && canvas != current)
        {
            current = canvas;
            cleared = false;
            startTime = world.time.timeAsDouble;
            startFrame = world.time.frameCount;
        }
        // The picture's clear shows the level-clear screen while the state stays Playing.
        var clearScreen = scene.uiManager.gameOverMenu;
        bool clearShown = state == GameState.LevelClear || (clearScreen != null && clearScreen.gameObject.activeInHierarchy);
        if (current != null && !cleared && clearShown)
        {
            cleared = true;
            levelsDone++;
            string name = current.pattern?.sourcePath is string p ? Path.GetFileNameWithoutExtension(p) : current.gameObject.name;
            string colours = string.Join(" ", current.colorListByNum.Select(c => $"#{c.r:X2}{c.g:X2}{c.b:X2}{(c.a == 255 ? "" : c.a.ToString("X2"))}"));
            output.WriteLine($"level {levelsDone}: {name} {current.patternWidth}x{current.patternHeight}, {current.colorListByNum.Count} colours [{colours}], " +
                $"{world.time.timeAsDouble - startTime:F1} s simulated, {world.time.frameCount - startFrame} frames");
        }
    }
}
