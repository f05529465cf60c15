using System.Collections;
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;

namespace PixelTilt.Blocks;

// Play of the stage: counting cuts, the quick-cut coins, the clear and the teardown of the blocks.
public sealed partial class PatternBuilder
{
    /// <summary>Bumped when the level-clear screen has been asked to open (the autoplay waits for it).</summary>
    public int clearScreensShown { get; private set; }

    public void StartPlay()
    {
        GameManager.instance.levelController.wallController.DoWallsExplode(0);
        layerCounter = 0;
    }

    /// <summary>Counts one cut at <paramref name="cutPos"/> (world position of the block).</summary>
    public void RegisterCutting(Vector3 cutPos)
    {
        layerCounter++;
        var gm = GameManager.instance;
        gm.uiManager.UpdateProgressBar(layerCounter / (float)layerTargetNum);
        float t = time.time;
        if (t - lastCutTime < 0.1f)
        {
            cutCounter++;
            // A long run of quick cuts now and then drops a coin; after a coin the run starts again.
            if (cutCounter > 20 && GameRandom.Value > 0.95f)
            {
                world.pools[PoolNames.Coins].Spawn(gm.levelController.coinPrefab, new Vector3(cutPos.X, cutPos.Y, -blockHeight), Quaternion.Identity);
                cutCounter = 0;
            }
        }
        else cutCounter = 0;
        lastCutTime = t;

        if (layerCounter >= layerTargetNum)
        {
            layerCounter = 0;
            gm.levelController.wallController.DoWallsExplode(1);
            ShowLastFrames();
            GameDatas.playerLevel = GameDatas.playerLevel + 1;
            gm.gameState = GameState.LevelClear;
            StartCoroutine(ShowLevelClear());
        }
    }

    IEnumerator ShowLevelClear()
    {
        yield return new WaitForSeconds(1f);
        Spin(2f, 1050f).OnComplete(() =>
        {
            clearScreensShown++;
            GameManager.instance.uiManager.ShowLevelClear();
        });
        GameManager.instance.levelController.LevelClear();
    }

    public void ShowLastFrames()
    {
        leftFrame.gameObject.SetActive(true);
        rightFrame.gameObject.SetActive(true);
        topFrame.gameObject.SetActive(true);
        bottomFrame.gameObject.SetActive(true);
    }

    public void UpdateFragmentMat() => wallMaterial.color = colorPack.wallColor1;

    /// <summary>Hands every block back to the pool <see cref="PoolNames.Blocks"/>; the list itself is kept.</summary>
    public void DespawnBlocks()
    {
        var pool = world.pools[PoolNames.Blocks];
        for (int i = 0; i < blockList.Count; i++)
        {
            var go = blockList[i].gameObject;
            go.transform.SetParent(pool.root, true);
            pool.Despawn(go);
        }
    }
}
