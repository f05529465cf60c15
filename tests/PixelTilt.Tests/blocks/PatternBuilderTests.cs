/*
 * Checks how a picture becomes a stage: the view and margins fitted around it, the player level
 * written on the front layer, the blocks with their shared materials, and the return of blocks to
 * the pool. ParsePattern does the measuring, and the tests of fit, camera and glyphs call it
 * alone; BuildPattern also makes the blocks. BuildLayer0Grid gives the front layer as rows and
 * columns of 0 and 1, row 0 at the bottom, and is compared both with the glyph art and with the
 * materials on the blocks. Blocks are listed row by row, so column k of row r is at k + r × width.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Tests.Assets;
using Xunit;

namespace PixelTilt.Tests.Blocks;

public class PatternBuilderTests
{
    const float Eps = 1e-3f;

    /// <summary>
    /// Names what decides the size of the view: the height of the content, its width, or the
    /// default camera distance when that shows more than the content needs.
    /// </summary>
    public enum Fit { Narrow, Wide, DefaultDistance }

    /// <summary>
    /// A camera z of -1 is too close to matter, so the content decides. At 540 by 960 the aspect is
    /// 0.5625, so 30 blocks across need a view at least 53 blocks high, far more than the 6 rows;
    /// -200 and -300 are far enough back to decide instead.
    /// </summary>
    [Theory]
    [InlineData(8, 20, 540, 960, -1f, Fit.Narrow)]      // tall content on a wide-enough screen, close default distance
    [InlineData(30, 6, 540, 960, -1f, Fit.Wide)]        // wide content: the width sets the view
    [InlineData(8, 8, 540, 960, -200f, Fit.DefaultDistance)]
    [InlineData(30, 6, 1280, 720, -300f, Fit.DefaultDistance)]
    public void ViewFitsTheContentAndMarginsFillTheViewExactly(int w, int h, int sw, int sh, float cameraZ, Fit fit)
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(w, h)).Screen(sw, sh));
        s.scene.levelController.cameraZPos = cameraZ;
        var b = s.builder;
        // Must be taken before ParsePattern, which widens the side and top margins to fill the
        // view. The same sums read afterwards give the view size, not the needed size.
        float neededWidth = 2 * b.sideFrameWidth + b.blockSize * w, neededHeight = b.bottomFrameHeight + b.blockSize * h + b.topFrameHeight;
        // The field of view is in degrees, so multiplying by π / 360 gives half the angle in
        // radians. The view height at distance d is then 2 × tan × d.
        float a = (float)sw / sh, tan = MathF.Tan(s.scene.mainCamera.fieldOfView * MathF.PI / 360f);
        b.ParsePattern();

        Assert.Equal(b.viewWidth, 2 * b.sideFrameWidth + b.blockSize * w, Eps);
        Assert.Equal(b.viewHeight, b.bottomFrameHeight + b.blockSize * h + b.topFrameHeight, Eps);
        Assert.Equal(a, b.viewWidth / b.viewHeight, Eps);
        // The camera target frames exactly that view, its bottom edge on y = 0.
        float d = -b.cameraTargetPos.Z;
        Assert.Equal(b.viewHeight, 2 * tan * d, 0.01f);
        Assert.Equal(b.viewHeight * 0.5f, b.cameraTargetPos.Y, Eps);
        Assert.Equal(new Vector3(0, b.bottomFrameHeight + h * b.blockSize * 0.5f, 0), b.transform.position);
        Assert.Equal(b.viewWidth * 0.5f, b.currentLevelHalfWidth, Eps);
        // In the first two cases one side fits exactly and the other has room to spare; in the
        // third the camera stays at its default distance.
        switch (fit)
        {
            case Fit.Narrow: Assert.Equal(neededHeight, b.viewHeight, Eps); Assert.True(b.viewWidth > neededWidth); break;
            case Fit.Wide: Assert.Equal(neededWidth, b.viewWidth, Eps); Assert.True(b.viewHeight > neededHeight); break;
            case Fit.DefaultDistance: Assert.Equal(-cameraZ, d, Eps); break;
        }
        // The top level lies 2.5 below the top of the view only at the default distance. When
        // width decides, the spare height above the content is left out, so it is measured from
        // the needed height.
        Assert.Equal(fit == Fit.DefaultDistance ? b.viewHeight - 2.5f : neededHeight - 2.5f, b.currentLevelTopY, Eps);
    }

    [Fact]
    public void OnlyAPictureMuchWiderThanTallMovesTheCameraDuringTheBuild()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(8, 30))); // portrait screen: a tall picture stays put
        var cam = s.scene.mainCamera.transform;
        var before = cam.position;
        s.builder.ParsePattern();
        Assert.Equal(before, cam.position);
        // The same builder takes a new picture, so the camera's move can come only from the
        // picture's shape.
        s.builder.pattern = TestPictures.Picture(40, 6);
        s.builder.ParsePattern();
        Assert.NotEqual(before, cam.position);
        Assert.True(cam.position.Z < 0);
    }

    [Theory]
    [InlineData(7, 30, 30, new[] { 0, 0, 7 })]
    [InlineData(1234, 30, 30, new[] { 11, 3, 4 })]   // 1234 / 100 = 12 reads x = 108: the V of the upper band
    [InlineData(7, 20, 30, new[] { 0, 0, 7 })]       // 3 × 8 > 20: the band starts two columns left of the grid
    public void FrontLayerWritesThePlayerLevelWithTheGlyphs(int level, int w, int h, int[] glyphs)
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(w, h)).Saved(GameDatas.PlayerLevelKey, level));
        var b = s.builder;
        b.ParsePattern();
        var grid = b.BuildLayer0Grid();
        const int fs = GlyphArt.FontSize;
        // For a 30 × 30 picture a = 3, bottom = 7 and c = 7: the three digits fill rows 7 to 14,
        // six rows stay free, and the two upper glyphs fill rows 21 to 28. At width 20, a is -2,
        // so column 0 shows column 2 of the first digit.
        int a = (w - 3 * fs) / 2, bottom = (h - 2 * fs) / 2, c = (w - 2 * fs) / 2;
        int ink = 0;
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                bool expected = false;
                if (i >= bottom && i < bottom + fs && j >= a && j < a + 3 * fs)
                    expected = GlyphArt.Ink(glyphs[(j - a) / fs], (j - a) % fs, i - bottom);
                else if (i >= bottom + fs + 6 && i < bottom + 2 * fs + 6 && j >= c && j < c + 2 * fs)
                    expected = GlyphArt.Ink((j - c) / fs == 0 ? 10 : 11, (j - c) % fs, i - bottom - fs - 6);
                Assert.True(expected == (grid[i, j] == 1), $"cell ({i}, {j})");
                ink += grid[i, j];
            }
        // Guards against a pass in which both the expected and the built grid are blank.
        Assert.True(ink > 0);
    }

    [Fact]
    public void BuildMakesOneBlockPerPixelWithSharedMaterials()
    {
        var red = new Color32(220, 30, 30, 255);
        var clear = new Color32(0, 0, 0, 0);
        var halfRed = new Color32(220, 30, 30, 128); // differs from red only in alpha: a colour of its own
        // Clear is tested first, so it takes the whole left column, 6 pixels. The top row then has
        // 9 half-red ones, and the lower five rows hold 15 red and 30 green: 60 in all.
        var pic = TestPictures.Picture(10, 6, (x, y) => x == 0 ? clear : y == 5 ? halfRed : x < 4 ? red : new Color32(20, 200, 20, 255));
        using var s = SceneFixture.Build(b => b.StagePicture(pic));
        var b = s.builder;
        b.BuildPattern();

        Assert.Equal(60, b.blockList.Count);
        Assert.Equal(60, b.targetCuts);
        Assert.Equal(60, s.world.pools[PoolNames.Blocks].countInUse);
        Assert.Equal(60, b.layerTransform.childCount);
        Assert.Equal(4, b.colorMaterialDict.Count);
        Assert.Equal(6, b.colorCounts[clear]);
        Assert.Equal(9, b.colorCounts[halfRed]);
        Assert.Equal(pic.GetPixels32().Length, b.colorCounts.Values.Sum());
        Assert.Equal(new[] { clear, red, new Color32(20, 200, 20, 255), halfRed }, b.colorMaterialDict.Keys); // first seen, bottom row first

        for (int r = 0; r < 6; r++)
            for (int k = 0; k < 10; k++)
            {
                var block = b.blockList[k + r * 10];
                // The pixel's own material waits in materialList while the block still shows a
                // front material; a cut brings it out.
                Assert.Same(b.colorMaterialDict[pic.GetPixel(k, r)], Assert.Single(block.materialList));
                // Blocks are centred on the builder: with 10 columns the middle is 4.5, with 6
                // rows 2.5.
                Assert.Equal(b.transform.position + new Vector3(k - 4.5f, r - 2.5f, 1f), block.transform.position);
                Assert.Equal(2f, block.transform.localScale.Z);
            }
        // One material per colour and two for the front: nothing of its own on any block.
        Assert.True(b.blockList.Select(x => x.mainRenderer.sharedMaterial).Distinct().Count() <= 2);
        Assert.All(b.blockList, x => Assert.Contains(x.mainRenderer.sharedMaterial, new[] { b.layer0Mat, b.fontBlockMat }));
        Assert.Equal(b.colorPack.fontColor, b.fontBlockMat.color);
        Assert.Equal(b.colorPack.wallColor, b.wallMaterial.color);
        Assert.Equal(new Color32(0, 0, 0, 0).a / 255f, b.colorMaterialDict[clear].color.a);
        Assert.True(b.leftFrame.gameObject.activeSelf && b.bottomFrame.gameObject.activeSelf);
        Assert.Equal(b.transform.position.X - 5f - 0.15f, b.leftFrame.position.X, Eps);
    }

    [Fact]
    public void FrontInkBlocksUseTheFontMaterial()
    {
        // 24 columns just hold three digits of 8. The upper band starts at row 18 and would end at
        // row 25, so its last two rows are cut off by the picture's edge.
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(24, 24)).Saved(GameDatas.PlayerLevelKey, 88));
        var b = s.builder;
        b.BuildPattern();
        var grid = b.BuildLayer0Grid();
        for (int r = 0; r < 24; r++)
            for (int k = 0; k < 24; k++)
                Assert.Same(grid[r, k] == 1 ? b.fontBlockMat : b.layer0Mat, b.blockList[k + r * 24].mainRenderer.sharedMaterial);
    }

    [Fact]
    public void DespawnThenClearLeavesNothingAndTheNextBuildReusesThePool()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(5, 4)));
        var b = s.builder;
        var pool = s.world.pools[PoolNames.Blocks];
        b.BuildPattern();
        var first = b.blockList.Select(x => x.gameObject).ToHashSet();
        // The order matters: despawning first hands the 20 blocks back to the pool, so Clear finds
        // none to destroy.
        b.DespawnBlocks();
        b.Clear();
        Assert.Equal(0, b.layerTransform.childCount);
        Assert.Equal((0, 20), (pool.countInUse, pool.countAvailable));
        b.BuildPattern();
        // Compared as sets, because the pool may hand the same blocks out in another order.
        Assert.True(first.SetEquals(b.blockList.Select(x => x.gameObject)));
        // Clear without a despawn destroys what stands; the pool forgets those blocks.
        b.Clear();
        Assert.Equal((0, 0), (pool.countInUse, pool.countAvailable));
    }
}
