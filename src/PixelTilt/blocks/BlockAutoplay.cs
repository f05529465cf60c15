using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Input;

namespace PixelTilt.Blocks;

/// <summary>
/// Plays the block stage by itself: holds the pointer and sweeps the knife along the rows of the
/// wall, bottom to top, until the stage is clear; when the level-clear screen is up it presses
/// next level, and from the main menu it starts the stage again until it has played its stages.
/// </summary>
public sealed class BlockAutoplay : IInputSource
{
    readonly BlockStageRunner runner;
    /// <summary>Stages to play; none plays on for ever.</summary>
    public int? stages;
    /// <summary>Knife speed along a row, blocks per frame.</summary>
    public float blocksPerFrame = 1.5f;

    float progress; // blocks travelled along the serpentine path
    int clearsSeen;
    int waitFrames;

    public BlockAutoplay(BlockStageRunner runner, int? stages = null)
    {
        this.runner = runner;
        this.stages = stages;
    }

    public void Sample(InputState state, GameTime time)
    {
        var gm = GameManager.instance;
        if (!runner.isRunning)
        {
            state.SetPointerHeld(false);
            bool more = stages == null || runner.stagesEnded < stages;
            if (more && runner.canStart && gm.gameState == GameState.MainMenu && Wait(10))
            {
                runner.Begin();
                progress = 0;
            }
            return;
        }
        var builder = runner.builder;
        if (builder.clearScreensShown > clearsSeen)
        {
            state.SetPointerHeld(false);
            if (!Wait(30)) return;
            clearsSeen = builder.clearScreensShown;
            runner.End(); // as the next-level button does
            return;
        }
        if (gm.gameState != GameState.Playing) { state.SetPointerHeld(false); return; }

        // Serpentine along the rows, half a block beyond each end so the edge columns are crossed.
        int w = builder.patternWidth, h = builder.patternHeight;
        float rowLength = w + 1;
        if (progress >= rowLength * h) progress = 0; // a block was missed: go over the wall again
        int row = (int)(progress / rowLength);
        float along = progress - row * rowLength;
        float col = (row % 2 == 0 ? along : rowLength - along) - 1;
        var origin = builder.transform.position + new Vector3((1 - w) * 0.5f * builder.blockSize, (1 - h) * 0.5f * builder.blockSize, builder.blockHeight);
        var worldPoint = origin + new Vector3(col * builder.blockSize, row * builder.blockSize, 0);
        var screen = gm.mainCamera.WorldToScreenPoint(worldPoint);
        state.SetPointerPosition(new Vector2(screen.X, screen.Y));
        state.SetPointerHeld(true);
        progress += blocksPerFrame;
    }

    bool Wait(int frames)
    {
        if (++waitFrames < frames) return false;
        waitFrames = 0;
        return true;
    }
}
