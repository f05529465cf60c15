/*
 * Builds whole scenes from tiny pictures and checks what the canvas builder makes of them: the
 * order of colours, the board and frame, the camera fit, the cell holders, the covers and the
 * saved progress. Scene puts one picture on a 1 : 2 screen; each test then drives play through the
 * fixture, catching gems, filling a colour or stepping frames, and reads the canvas, the HUD and
 * GameDatas afterwards. Picture rows are given bottom row first. Time moves only when a test steps
 * it, so tweens, peeling and input need frames before their results can be checked.
 */
using System.Numerics;
using PixelTilt.App;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Level;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Deform;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using Xunit;
using static PixelTilt.Tests.TestPictures;

namespace PixelTilt.Tests.Canvas;

public class CanvasBuilderTests
{
    /// <summary>The scene with <paramref name="picture"/> as its only level, on a 1 : 2 screen.</summary>
    static SceneFixture Scene(Texture2D picture, Action<SceneFixture.Options>? more = null) =>
        SceneFixture.Build(b => { b.Picture(picture).Screen(500, 1000); more?.Invoke(b); });

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and not
    /// each one alone.
    /// </summary>
    static void Near(Vector3 want, Vector3 got, float tol = 0.05f) =>
        Assert.True(Vector3.Distance(want, got) <= tol, $"{got} is not {want}");

    /// <summary>
    /// The position in colorListByNum is also what saved progress counts: 0 plays A, and a saved 1
    /// starts at B with only C left. The current colour is never among the remaining ones.
    /// </summary>
    [Fact]
    public void ColoursAreCountedAndPlayedMostFirstWithSavedProgressResumingAtTheNext()
    {
        // scan order A, B, A / B, C, A: A 3, B 2, C 1
        var pic = Picture(["ABA", "BCA"], ABC);
        using (var s = Scene(pic))
        {
            Assert.Equal([A, B, C], s.canvas.colorListByNum);
            Assert.Equal([3, 2, 1], s.canvas.colorCounts.Values);
            Assert.Equal(A, s.canvas.curActionColor);
            Assert.Equal([B, C], s.canvas.RemainingColors());
            Assert.Equal(3, s.canvas.colorMaterialDict.Count);
            Assert.Equal(new Color(200 / 255f, 30 / 255f, 30 / 255f, 1f), s.canvas.colorMaterialDict[A].GetColor(Material.BaseColor));
        }
        using (var s = Scene(pic, b => b.Saved(GameDatas.CanvasProgressKey, 1)))
        {
            Assert.Equal(1, s.canvas.canvasProgress);
            Assert.Equal(B, s.canvas.curActionColor);
            Assert.Equal([C], s.canvas.RemainingColors());
        }
    }

    /// <summary>
    /// Colours are told apart by all four channels, so A and half-alpha A are two entries. Counts
    /// are A 2, half A 2, clear 1, B 1; equal counts keep the order of first meeting, which puts A
    /// before half A and clear before B.
    /// </summary>
    [Fact]
    public void AlphaTransparentPixelsAndTiesAreColoursLikeAnyOther()
    {
        var clear = new Color32(0, 0, 0, 0);
        var halfA = A with { a = 128 };
        // one clear pixel met first, then A twice, half-alpha A twice (a tie, met later), and B once
        var pic = Picture(["XA", "AH", "HB"], new() { ['X'] = clear, ['A'] = A, ['H'] = halfA, ['B'] = B });
        using var s = Scene(pic);
        Assert.Equal([A, halfA, clear, B], s.canvas.colorListByNum);
    }

    /// <summary>
    /// Three colours allow a progress of 0 to 2. The cases take one far above, the first value past
    /// the end, and one below zero. The reset must reach GameDatas as well as the canvas, and no
    /// cell may be built as finished.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    [InlineData(-2)]
    public void SavedProgressThePictureCannotHaveStartsItAfresh(int saved)
    {
        using var s = Scene(Picture(["ABA", "BCA"], ABC), b => b.Saved(GameDatas.CanvasProgressKey, saved));
        Assert.Equal(0, s.canvas.canvasProgress);
        Assert.Equal(0, GameDatas.canvasProgress);
        Assert.Equal(A, s.canvas.curActionColor);
        Assert.Empty(s.canvas.doneCellParent.children);
    }

    [Fact]
    public void TenByEightPictureSizesBoardFrameAndCameraAsWorkedOut()
    {
        using var s = Scene(Solid(10, 8, A));
        var c = s.canvas;
        // Each side gains 1 for the frame, half a unit at either end: 10 × 8 becomes 11 × 9.
        Assert.Equal((11f, 9f), (c.canvasWidth, c.canvasHeight));
        // The canvas centre sits at half the height, 9 / 2 = 4.5, which puts the near edge at z =
        // 0 as the camera fit expects.
        Near(new Vector3(0, 0, 4.5f), c.transform.position, 1e-5f);
        Near(new Vector3(0, 0, 4.5f), s.scene.playerController.transform.position, 1e-5f);
        Near(new Vector3(10, 1, 8), c.canvasBoard.localScale, 1e-5f);
        // The texture repeats once per cell, with height and width swapped: 8 then 10 for a board
        // of 10 by 8.
        Assert.Equal(new Vector2(8, 10), c.canvasBoard.GetComponent<MeshRenderer>()!.sharedMaterial!.GetTextureScale(Material.BaseMap));
        // A bar's middle lies half a frame width outside the cells: 10 / 2 + 0.25 = 5.25 sideways,
        // and 8 / 2 + 0.25 = 4.25 for the top and bottom.
        Near(new Vector3(-5.25f, -0.3f, 0), c.leftFrame.transform.localPosition, 1e-5f);
        Near(new Vector3(5.25f, -0.3f, 0), c.rightFrame.transform.localPosition, 1e-5f);
        // Bars are one cell shorter than their side, 8 - 1 = 7 here and 10 - 1 = 9 for the top,
        // because the corners fill the rest.
        Near(new Vector3(1, 1, 7), c.leftFrame.transform.localScale, 1e-5f);
        Near(new Vector3(0, -0.3f, 4.25f), c.topFrame.transform.localPosition, 1e-5f);
        Near(new Vector3(0, -0.3f, -4.25f), c.bottomFrame.transform.localPosition, 1e-5f);
        Near(new Vector3(1, 1, 9), c.topFrame.transform.localScale, 1e-5f);
        Near(new Vector3(-5.5f, -0.3f, 4.5f), c.leftTopCorner.transform.localPosition, 1e-5f);
        Near(new Vector3(5.5f, -0.3f, 4.5f), c.rightTopCorner.transform.localPosition, 1e-5f);
        Near(new Vector3(5.5f, -0.3f, -4.5f), c.rightBottomCorner.transform.localPosition, 1e-5f);
        Near(new Vector3(-5.5f, -0.3f, -4.5f), c.leftBottomCorner.transform.localPosition, 1e-5f);
        // The top and bottom bars lie across: their length runs along the world x.
        Assert.Equal(9f, Math.Abs(c.topFrame.transform.TransformVector(Vector3.UnitZ).X), 3);

        // F = 60, T = 60, A = 0.5, fitted between the HUD's bands: the width fit stands, so the cup starts as far out.
        var cam = s.scene.mainCamera;
        Assert.Equal(60f, cam.fieldOfView);
        var want = FitOf(s, 11, 9, 0.5f);
        Near(want.cameraPosition, cam.transform.position, 1e-4f);
        var pc = s.scene.playerController;
        // The cup starts 2 units outside the visible half width: 2 + 25 × 0.5 / 2 = 8.25.
        Assert.Equal(8.25f, pc.cupStartXPos, 3);
        // The knife runs between points 1 unit beyond either end of the ground strip, which is
        // centred on the canvas middle at z = 9 / 2.
        Assert.Equal(want.groundStrip / 2 + 9 / 2f + 1, pc.knifeStartZPos, 3);
        Assert.Equal(9 / 2f - want.groundStrip / 2 - 1, pc.knifeStopZPos, 3);
        Assert.Equal(pc.knifeStartZPos, pc.knifeTrans.position.Z, 3);
        Assert.Equal(0.9f, c.levelClearScaleFactor, 1);
        Assert.True(c.levelClearScaleFactor < 1f);
    }

    /// <summary>
    /// A bar is its side less one cell, so a side of one cell leaves a length of 0 and the bar is
    /// switched off. Left and right bars follow the height, top and bottom the width. The 1 × 1
    /// case also shows that a single catch can finish the whole picture without trouble in the
    /// second that follows.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(6, 1)]
    [InlineData(1, 1)]
    public void PicturesOnePixelAcrossBuildWithTheirCornersClosingTheShortSide(int w, int h)
    {
        using var s = Scene(Picture(w, h, (x, y) => (x + y) % 2 == 0 ? A : B), b => b.InPlay());
        var c = s.canvas;
        // A side one cell long has no bar between its corners; the others keep theirs.
        Assert.Equal(h > 1, c.leftFrame.gameObject.activeSelf);
        Assert.Equal(h > 1, c.rightFrame.gameObject.activeSelf);
        Assert.Equal(w > 1, c.topFrame.gameObject.activeSelf);
        Assert.Equal(w > 1, c.bottomFrame.gameObject.activeSelf);
        s.OpenHolders();
        int open = c.activeCells.Count;
        s.Catch(c.activeCells[0]);
        s.tw.Seconds(1f); // the physics takes the board as it is
        Assert.Equal(open - 1, c.activeCells.Count);
    }

    /// <summary>
    /// With H = 40 the length decides the fit instead of the width, so the strip must be exactly
    /// the canvas height over the fixed share, about 50.5.
    /// </summary>
    [Fact]
    public void LongPictureFitsTheCameraToTheGroundStrip()
    {
        using var s = Scene(Solid(10, 39, B)); // H = 40
        var want = FitOf(s, 11, 40, 0.5f);
        Assert.Equal(40 / 0.7916667f, want.groundStrip, 2);
        Near(want.cameraPosition, s.scene.mainCamera.transform.position, 1e-4f);
        Assert.Equal(2f + want.viewHeight * s.scene.mainCamera.aspect / 2f, s.scene.playerController.cupStartXPos, 3);
    }

    /// <summary>The fit the builder should use: between the HUD's bands at the screen's current shape.</summary>
    static CameraFit FitOf(SceneFixture s, float w, float h, float aspect)
    {
        var (top, bottom) = s.scene.uiManager.HudBandShares();
        // Without real bands BetweenBands gives the plain fit, and the comparisons built on this
        // helper would no longer show that the builder takes the HUD into account.
        Assert.True(top > 0.1f && bottom > 0.1f, $"HUD bands {top}, {bottom}");
        return CameraFit.BetweenBands(w, h, 60, 60, aspect, 0.7916667f, top, bottom);
    }

    /// <summary>
    /// A clear pixel would be invisible if its own colour were used, so its material takes
    /// ClearGlass and its icon a checker texture. Other colours keep a plain icon with no texture,
    /// tinted with the colour itself. Icons are indexed in the order of colorListByNum.
    /// </summary>
    [Fact]
    public void TheTransparentColourShowsAsGlassGemsAndACheckerIcon()
    {
        var clear = new Color32(0, 0, 0, 0);
        using var s = Scene(Picture(["AAT", "TTA"], new() { ['A'] = A, ['T'] = clear }));
        Assert.Equal(GemController.ClearGlass, s.canvas.colorMaterialDict[clear].color);
        Assert.Equal((Color)A, s.canvas.colorMaterialDict[A].color);
        s.scene.uiManager.SetUIColorIcons();
        int t = s.canvas.colorListByNum.IndexOf(clear), a = s.canvas.colorListByNum.IndexOf(A);
        Assert.Same(PixelTilt.UI.UIArt.Checker, s.scene.uiManager.colorIcons[t].texture);
        Assert.Null(s.scene.uiManager.colorIcons[a].texture);
        Assert.Equal((Color)A, s.scene.uiManager.colorIcons[a].color);
    }

    [Fact]
    public void GlassGemsWearTheDarkOutlineAndAGemDressedInAnotherColourDropsIt()
    {
        var clear = new Color32(0, 0, 0, 0);
        // The glass colour has the most cells, so it plays first; saved as done, its cells are built as finished gems.
        using var s = Scene(Picture(["ATT", "TTA"], new() { ['A'] = A, ['T'] = clear }), b => b.Saved(GameDatas.CanvasProgressKey, 1));
        var done = s.canvas.doneCellParent.GetComponentsInChildren<GemController>();
        Assert.Equal(4, done.Length);
        Assert.All(done, g => Assert.Equal(PlayObjects.GlassRimColor, g.glassRim!.sharedMaterial!.color));
        // A palette that moves the glass's lightness (whites and greys beside it) leaves its gems their outline.
        using (var pale = Scene(Picture(["WTTG", "TTAW"], new() { ['A'] = A, ['T'] = clear, ['W'] = new Color32(255, 255, 255, 255), ['G'] = new Color32(216, 220, 228, 255) }),
                   b => b.Saved(GameDatas.CanvasProgressKey, 1)))
        {
            // The glass material here no longer has the ClearGlass colour, yet the outline below
            // must still be there. Choosing the outline by comparing the material's colour with
            // ClearGlass would therefore fail.
            Assert.NotEqual(GemController.ClearGlass, pale.canvas.colorMaterialDict[clear].color);
            var glass = pale.canvas.doneCellParent.GetComponentsInChildren<GemController>();
            Assert.Equal(4, glass.Length);
            Assert.All(glass, g => Assert.Equal(PlayObjects.GlassRimColor, g.glassRim!.sharedMaterial!.color));
        }
        // Pooled gems are dressed again for each colour: the outline must not stay on a red one.
        done[0].Initialized01(s.canvas.colorMaterialDict[A]);
        Assert.Null(done[0].glassRim!.sharedMaterial);
        // The shell is turned over (drawn behind the gem, only its rim shows) and larger than the gem all round.
        var whole = done[0].gemMeshRenderer.GetComponent<MeshFilter>()!.sharedMesh!;
        var shell = done[0].glassRim!.GetComponent<MeshFilter>()!.sharedMesh!;
        // Swapping the second and third corner of a triangle reverses its winding, which is what
        // turns the shell's faces over.
        Assert.Equal(whole.triangles[1], shell.triangles[2]);
        Assert.Equal(whole.triangles[2], shell.triangles[1]);
        var (min, max) = whole.bounds;
        var (smin, smax) = shell.bounds;
        // The bounds are compared along x and y only; depth is left out.
        Assert.True(smin.X < min.X && smin.Y < min.Y && smax.X > max.X && smax.Y > max.Y);
    }

    /// <summary>
    /// Calls the end-of-colour step directly, without filling any cells. The first two calls must
    /// leave the credit at 0, and the third pays for all three colours at once: 3 × 10 = 30, which
    /// the coin text must show as well.
    /// </summary>
    [Fact]
    public void FinishingAPicturePaysCoinsForEachColourAndAColourBeforeItNothing()
    {
        using var s = Scene(Picture(["AAB", "ACA"], ABC));
        s.canvas.OnCurrentColorClear();
        s.canvas.OnCurrentColorClear();
        Assert.Equal(0, GameDatas.creditNum);
        s.canvas.OnCurrentColorClear();
        Assert.Equal(3 * CanvasBuilder.CoinsPerColor, GameDatas.creditNum);
        Assert.Equal("30", s.scene.uiManager.coinNumText.text);
    }

    [Fact]
    public void AResizedWindowFitsTheCameraAgain()
    {
        using var s = Scene(Solid(10, 8, A)); // W = 11, H = 9, fitted at A = 0.5
        Near(FitOf(s, 11, 9, 0.5f).cameraPosition, s.scene.mainCamera.transform.position, 1e-4f);
        // The new size only takes effect when a frame runs, so the step after this is needed
        // before reading the camera.
        s.tw.world.screen.Set(1000, 1000);
        s.tw.Frames(1);
        // A square screen fits the UI to its height: the bands are other shares of it.
        var want = FitOf(s, 11, 9, 1f);
        Near(want.cameraPosition, s.scene.mainCamera.transform.position, 1e-4f);
        // The cup's start depends on the visible width, so it must move with the aspect and not
        // keep the value from the first build.
        Assert.Equal(2f + want.viewHeight * s.scene.mainCamera.aspect / 2f, s.scene.playerController.cupStartXPos, 3);
    }

    /// <summary>
    /// Holders are listed per colour in scan order, bottom row first. A cell's centre is its column
    /// less (3 - 1) / 2 and its row less (2 - 1) / 2 from the canvas centre, so column 0, row 0
    /// lies at (-1, -0.5).
    /// </summary>
    [Fact]
    public void HoldersStandOnTheirCellsAndOnlyColoursStillToPlayGetThem()
    {
        // 3 x 2: bottom row A A B, top row A C A
        var pic = Picture(["AAB", "ACA"], ABC);
        using (var s = Scene(pic))
        {
            var c = s.canvas;
            float z = c.transform.position.Z;
            Assert.Equal(1f + 0.5f, z, 5); // canvas at H / 2 with frame 0.5
            var a = c.cellContainerDict[A];
            Assert.Equal(4, a.Count);
            Near(new Vector3(-1, 0, z - 0.5f), a[0].transform.position, 1e-5f); // row 0, column 0
            Near(new Vector3(1, 0, z + 0.5f), a[3].transform.position, 1e-5f);  // row 1, column 2
            Assert.Equal([A, A, A, A], a.Select(h => h.cellColor));
            Assert.Single(c.cellContainerDict[B]);
            Assert.Single(c.cellContainerDict[C]);
            Assert.All(a, h => Assert.Same(c.transform, h.transform.parent));
            Assert.All(a, h => Assert.Equal(new Vector3(1, 0.3f, 1), h.cellCollider.size));
            // the current colour's holders are switched on, the others wait
            Assert.All(a, h => Assert.True(h.gameObject.activeSelf));
            Assert.False(c.cellContainerDict[B][0].gameObject.activeSelf);
            Assert.Empty(c.doneCellParent.children);
        }
        using (var s = Scene(pic, b => b.Saved(GameDatas.CanvasProgressKey, 1)))
        {
            var c = s.canvas;
            // A finished colour has no entry at all, not an empty list, so code that looks one up
            // by colour must allow for a missing key.
            Assert.False(c.cellContainerDict.ContainsKey(A));
            Assert.Equal(new HashSet<Color32> { B, C }, c.cellContainerDict.Keys.ToHashSet());
            var done = c.doneCellParent.children;
            Assert.Equal(4, done.Count);
            Assert.All(done, d =>
            {
                var g = d.GetComponent<GemController>()!;
                // Same, not Equal: the whole gem and both halves share the one material kept for
                // the colour, so a change to it reaches them together.
                Assert.Same(c.colorMaterialDict[A], g.gemMeshRenderer.sharedMaterial);
                Assert.Same(c.colorMaterialDict[A], g.halfGemMeshRender.sharedMaterial);
                Assert.Same(c.colorMaterialDict[A], g.halfGemMeshRender2.sharedMaterial);
            });
            Near(new Vector3(-1, 0, c.transform.position.Z - 0.5f), done[0].position, 1e-5f);
        }
    }

    /// <summary>Which colour's cells the cover's tiles lie over, counted from the cover's vertices in world space.</summary>
    static Dictionary<Color32, int> TilesUnder(CanvasBuilder c, MeshFilter? cover)
    {
        var r = new Dictionary<Color32, int>();
        // A missing cover counts as no tiles.
        if (cover == null) return r;
        var m = cover.transform.localToWorldMatrix;
        var verts = cover.sharedMesh!.vertices;
        // The corner of the first cell in world space. The picture is centred on x = 0 and on the
        // canvas's z, so a 3 × 2 picture with cells of 1 and a centre at z = 1.5 starts at (-1.5,
        // 0.5).
        float s = c.cellSize, x0 = -c.patternWidth * s / 2f, z0 = c.transform.position.Z - c.patternHeight * s / 2f;
        var pixels = c.pattern.GetPixels32();
        for (int i = 0; i < verts.Length; i += 8) // a tile is eight corners, two faces
        {
            var centre = Vector3.Zero;
            for (int k = 0; k < 8; k++) centre += Vector3.Transform(verts[i + k], m) / 8f;
            // Distance from the corner in cells, rounded down. A tile centred at (-1, 1) in that 3
            // × 2 picture gives column 0 and row 0. Using the centre keeps the result well away
            // from cell borders, where rounding could pick the neighbour.
            int col = (int)MathF.Floor((centre.X - x0) / s), row = (int)MathF.Floor((centre.Z - z0) / s);
            var color = pixels[row * c.patternWidth + col];
            r[color] = r.GetValueOrDefault(color) + 1;
        }
        return r;
    }

    /// <summary>
    /// Two covers share out the cells still to play: removeCover lies over the current colour and
    /// remainCover over the later ones. Each change of colour moves one colour from the second to
    /// the first, and once the last colour is current there is no remainCover, so it must be
    /// checked for null.
    /// </summary>
    [Fact]
    public void CoversHoldTheCurrentColourAndTheRestColourByColour()
    {
        var pic = Picture(["ABA", "BCA"], ABC);
        using (var s = Scene(pic))
        {
            var c = s.canvas;
            var spawner = s.scene.levelController.gemSpawner;
            Assert.Equal(new Dictionary<Color32, int> { [A] = 3 }, TilesUnder(c, c.removeCover));
            Assert.Equal(new Dictionary<Color32, int> { [B] = 2, [C] = 1 }, TilesUnder(c, c.remainCover));
            // The cover to be peeled stands free in the world, while the other one belongs to the
            // canvas and moves with it.
            Assert.Null(c.removeCover!.transform.parent);
            Assert.Same(c.transform, c.remainCover!.transform.parent);
            Assert.Same(c.colorMaterialDict[A], spawner.gemMaterial);
            // The number is 260 more than the cells of the colour: 263 for the three of A, and 262
            // below for the two of B.
            Assert.Equal(263, spawner.spawnNumber);
            Assert.Equal(c.colorMaterialDict[A].color, spawner.preloadGemMat.GetColor(Material.BaseColor));
            Assert.Equal(c.colorMaterialDict[A].color, s.scene.levelController.effectMat.GetColor(Material.BaseColor));

            s.FillCurrentColor();
            c.StartNextColor();
            s.tw.Frames(1);
            Assert.Equal(new Dictionary<Color32, int> { [B] = 2 }, TilesUnder(c, c.removeCover));
            Assert.Equal(new Dictionary<Color32, int> { [C] = 1 }, TilesUnder(c, c.remainCover));
            Assert.Equal(262, spawner.spawnNumber);

            s.FillCurrentColor();
            c.StartNextColor();
            s.tw.Frames(1);
            Assert.Equal(new Dictionary<Color32, int> { [C] = 1 }, TilesUnder(c, c.removeCover));
            // The root search below finds just the peeling cover, since remainCover would be a
            // child of the canvas. Templates and destroyed objects are left out because they may
            // still be listed.
            Assert.Null(c.remainCover);
            // one cover object each, however many tiles
            Assert.Single(s.tw.world.roots, r => r.GetComponent<Bend>() != null && !r.isTemplate && !r.isDestroyed);
        }
        using (var s = Scene(pic, b => b.Saved(GameDatas.CanvasProgressKey, 1)))
        {
            Assert.Equal(new Dictionary<Color32, int> { [B] = 2 }, TilesUnder(s.canvas, s.canvas.removeCover));
            Assert.Equal(new Dictionary<Color32, int> { [C] = 1 }, TilesUnder(s.canvas, s.canvas.remainCover));
        }
        using (var s = Scene(Solid(3, 3, B)))
        {
            Assert.Equal(new Dictionary<Color32, int> { [B] = 9 }, TilesUnder(s.canvas, s.canvas.removeCover));
            Assert.Null(s.canvas.remainCover);
        }
    }

    /// <summary>
    /// The bend centre starts at the +x edge, x = 5, and moves at 10 / 1.2 units a second towards
    /// -x. The tear ends once the centre is at or past -5 - 2 = -7, which clears the whole cover,
    /// and the cover object is then destroyed.
    /// </summary>
    [Fact]
    public void TearSweepsTheBendAcrossAndEndsTheFrameItPassesTwoUnitsBeyond()
    {
        using var s = Scene(Solid(10, 2, A)); // s × w = 10
        var c = s.canvas;
        var cover = c.removeCover!;
        var bend = cover.GetComponent<Bend>()!;
        var holder = cover.GetComponent<ModifierHolder>()!;
        // A copy of the vertices from before the peel, to compare with once the mesh has been
        // bent.
        var flat = cover.sharedMesh!.vertices.ToArray();
        c.StartAction();
        Assert.Equal(12f, bend.upperLimit);
        Assert.Equal(5f - 10f / 1.2f * TestWorld.Step, bend.offset.X, 4); // the first move is in the starting frame

        int frames = 0;
        float lastX = bend.offset.X;
        while (c.removeCover != null && frames < 200)
        {
            lastX = bend.offset.X;
            s.tw.Frames(1);
            frames++;
            if (frames == 1)
            {
                // The peel starts at the +x edge: only what lies past the bend centre has lifted.
                var now = cover.sharedMesh.vertices;
                Assert.Equal(flat.Length, now.Length);
                var past = Enumerable.Range(0, now.Length).Where(i => flat[i].X > bend.offset.X).ToList();
                Assert.NotEmpty(past);
                Assert.All(past, i => Assert.True(now[i].Y > flat[i].Y, $"{flat[i]} has not lifted: {now[i]}"));
                Assert.All(Enumerable.Range(0, now.Length).Except(past), i => Assert.Equal(flat[i], now[i]));
            }
            if (frames == 40) Assert.True(cover.sharedMesh.vertices.Max(v => v.Y) > 1f, "half way the peeled part stands off the board");
        }
        // 12 units at 10 / 1.2 per second: 87 moves of 1/60 s, the check after the last one ends it
        Assert.Equal(87, frames);
        // Checks the stopping point from both sides: 87 moves of 0.1389 reach -7.08, while one
        // move fewer leaves the centre at -6.94, short of the limit.
        Assert.True(lastX <= -7f && lastX + 10f / 1.2f * TestWorld.Step > -7f);
        Assert.True(cover.gameObject.isDestroyed);
        // The holder must have bent the mesh again on nearly every frame, not just at the start
        // and the end.
        Assert.True(holder.deformCount >= 80);
    }

    /// <summary>
    /// No frame runs between the two catches, so the particles of the first burst are still alive
    /// and the count adds up. The position is read before the catch, and four A cells mean that two
    /// catches do not finish the colour.
    /// </summary>
    [Fact]
    public void EachCatchSparksABurstOfTheCellsColourOverIt()
    {
        using var s = Scene(Picture(["AAB", "AAB"], ABC));
        var burst = s.scene.levelController.cellBurst!;
        var holders = s.canvas.cellContainerDict[A].ToList();
        for (int i = 0; i < 2; i++)
        {
            var at = holders[i].transform.position;
            s.Catch(holders[i]);
            Assert.Equal((i + 1) * LevelController.CellBurstCount, burst.particleCount);
            Assert.Equal(at, burst.transform.position);
            Assert.Equal((Color)holders[i].cellColor, burst.startColor);
        }
    }

    [Fact]
    public void EachCatchFillsTheProgressBarAndTheLastCountsTheColourDone()
    {
        // four A cells, then B
        using var s = Scene(Picture(["AAB", "AAB"], ABC));
        var c = s.canvas;
        // Copied first, so that the indexes hold whatever catching does to the canvas's own lists.
        var holders = c.cellContainerDict[A].ToList();
        var fills = new List<float>();
        GameObject? gem = null;
        foreach (var h in holders)
        {
            gem = s.Catch(h);
            fills.Add(s.scene.uiManager.progressBar.fillAmount); // what the HUD shows
            Assert.True(h.hasPlaced);
            Assert.False(h.gameObject.activeSelf);
        }
        // The bar moves by one part in four for each catch. The fourth both fills it and raises
        // the progress to 1, while B keeps the picture from being complete.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], fills);
        Assert.Equal(1, c.canvasProgress);
        Assert.Equal(1, GameDatas.canvasProgress);
        Assert.False(c.isCanvasCompleted);

        // The caught gem: under the cell parent, held still, collider off, sliding to its cell and swelling.
        var g = gem!;
        Assert.Same(c.cellParent, g.transform.parent);
        Assert.True(g.GetComponent<GemController>()!.gemRigid.isKinematic);
        Assert.False(g.GetComponent<GemController>()!.gemCollider.enabled);
        // The slide is over by now, but the swelling is not: the gem grows to 0.5 and settles at
        // 0.2 within the next 90 frames.
        s.tw.Seconds(0.3f);
        Near(holders[^1].transform.position, g.transform.position, 1e-4f);
        float peak = 0f;
        for (int i = 0; i < 90; i++) { s.tw.Frames(1); peak = MathF.Max(peak, g.transform.localScale.X); }
        Assert.Equal(0.5f, peak, 2);
        Near(new Vector3(0.2f), g.transform.localScale, 1e-4f);

        // a second gem in a filled holder changes nothing
        var before = (c.canvasProgress, GameDatas.canvasProgress, c.activeCells.Count, s.scene.uiManager.progressBar.fillAmount);
        // The holder is already placed, so progress, open cells and the bar must all stay as they
        // were; counting it twice would put the bar and the progress out of step with the cells.
        s.Catch(holders[0]);
        Assert.Equal(before, (c.canvasProgress, GameDatas.canvasProgress, c.activeCells.Count, s.scene.uiManager.progressBar.fillAmount));
    }

    /// <summary>
    /// With twelve cells, three catches bring the count down to nine and every open cell gets an
    /// arrow. A colour that begins with nine has none before its first catch. Arrows are taken from
    /// the Coins pool, so the pool's count in use tells how many are shown.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(9, false)]
    public void ArrowsShowOverTheLastNineCells(int cells, bool arrows)
    {
        // A and B tie; A's first pixel comes first, so A is played first
        using var s = Scene(Picture([new string('A', cells), new string('B', cells)], ABC));
        var c = s.canvas;
        var coins = s.tw.world.pools[PoolNames.Coins];
        var list = c.cellContainerDict[A].ToList();
        int caught = Math.Max(0, cells - 9);
        for (int i = 0; i < caught; i++) s.Catch(list[i]);
        Assert.Equal(arrows ? 9 : 0, coins.countInUse);
        if (!arrows) return;
        Assert.All(c.activeCells, h =>
        {
            Assert.Same(h.transform, h.shownArrow!.parent);
            Near(h.transform.position + new Vector3(0, 0.2f, 0), h.shownArrow.position, 1e-5f);
        });
        list[caught].ShowArrow(); // a second ask takes no second arrow
        Assert.Equal(9, coins.countInUse);
        // Catching a cell must give its arrow back to the pool and forget it, or the count would
        // stay at nine.
        s.Catch(list[caught]);
        Assert.Equal(8, coins.countInUse);
        Assert.Null(list[caught].shownArrow);
        // the arrow bobs
        var pivot = list[caught + 1].shownArrow!.GetChild(0);
        var heights = new List<float>();
        for (int i = 0; i < 30; i++) { s.tw.Frames(1); heights.Add(pivot.localPosition.Y); }
        Assert.True(heights.Max() - heights.Min() > 0.1f);
    }

    /// <summary>
    /// Progress runs 1, 2 and then back to 0, ready for the next picture, as the level goes up by
    /// one. The event carries the level just finished, 5, and not the new one, and nothing is
    /// reported while colours remain. Starting from a saved 2, one fill is enough to finish.
    /// </summary>
    [Fact]
    public void LastColourDoneSavesTheLevelAndReportsTheFinish()
    {
        using (var s = Scene(Picture(["ABA", "BCA"], ABC), b => b.Saved(GameDatas.PlayerLevelKey, 5)))
        {
            var c = s.canvas;
            var saved = new List<int>();
            for (int k = 0; k < 3; k++)
            {
                s.FillCurrentColor();
                saved.Add(GameDatas.canvasProgress);
                if (k < 2)
                {
                    Assert.Empty(s.analytics.events);
                    c.StartNextColor();
                }
            }
            Assert.Equal([1, 2, 0], saved);
            Assert.True(c.isCanvasCompleted);
            Assert.Equal(new PixelTilt.Platform.Analytics.MemoryAnalytics.Event("game_finished", "5", true, 100), Assert.Single(s.analytics.events));
            Assert.Equal(6, GameDatas.playerLevel);
        }
        using (var s = Scene(Picture(["ABA", "BCA"], ABC), b => b.Saved(GameDatas.CanvasProgressKey, 2).Saved(GameDatas.PlayerLevelKey, 3)))
        {
            Assert.Equal(C, s.canvas.curActionColor);
            s.FillCurrentColor();
            Assert.Equal(0, GameDatas.canvasProgress);
            Assert.True(s.canvas.isCanvasCompleted);
            Assert.Equal(4, GameDatas.playerLevel);
        }
    }

    [Fact]
    public void FinishingThePictureIsOneCommitThenTheLogLine()
    {
        using var tmp = new PixelTilt.Tests.Platform.Store.TempFolder();
        using var s = Scene(Picture(["AB", "BA"], ABC), b => b.Saved(GameDatas.PlayerLevelKey, 5));
        var commits = new List<string>();
        // Opened after the folder and the scene, so it is closed before either of them is disposed
        // of. The error callback throws, so that a failed write cannot pass unnoticed.
        using var store = PixelTilt.Platform.Store.SqliteStore.Open(tmp.File("progress.db"), m => throw new Xunit.Sdk.XunitException(m), commits.Add);
        GameDatas.store = store; // the fixture puts its own back
        // The level saved through the fixture is in the fixture's own store, so it is written
        // again here, and the commit this makes is then dropped from the list.
        GameDatas.playerLevel = 5;
        commits.Clear();

        s.FillCurrentColor();
        s.canvas.StartNextColor();
        // The last fill must save all four keys in a single commit. If the program stopped before
        // the event was written, PendingFinish would still be in the store beside the new level.
        s.FillCurrentColor();

        // The level, the cleared progress and the finish mark went in together; the mark is cleared once the line is written.
        Assert.Equal(["CanvasProgress", "CanvasProgress,PlayerLevel,PendingFinish,CreditNum", "PendingFinish"], commits);
        Assert.Equal(6, GameDatas.playerLevel);
        Assert.Single(s.analytics.events, e => e.name == "game_finished" && e.level == "5");
    }

    /// <summary>
    /// Waits 0.3 s, then spins for 2 s; a shrink runs alongside only when the factor is below 1.
    /// The factor is set by hand so that both cases are played on the same picture.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    public void DoneAnimationSpinsAfterAPauseAndShrinksWhenNeeded(float factor)
    {
        using var s = Scene(Solid(4, 4, A));
        var c = s.canvas;
        c.levelClearScaleFactor = factor;
        var start = c.transform.rotation;
        var tweens = s.tw.world.tweens;
        c.DoCanvasDoneAnim();
        s.tw.Seconds(0.25f);
        Assert.Equal(0, tweens.CountOf(c.transform));
        Assert.Equal(start, c.transform.rotation);
        s.tw.Seconds(0.1f);
        // Two tweens mean spin and shrink together, one means the spin alone.
        Assert.Equal(factor < 1 ? 2 : 1, tweens.CountOf(c.transform));
        Assert.Equal(1, s.scene.levelController.levelClearLeft.playCount);
        s.tw.Seconds(1.5f); // 1.85 s in: the shrink is over, the spin is not
        Near(new Vector3(factor), c.transform.localScale, 1e-4f);
        Assert.Equal(1, tweens.CountOf(c.transform));
        s.tw.Seconds(0.5f); // 2.35 s: the spin ended at 2.3 s
        Assert.Equal(0, tweens.CountOf(c.transform));
        // 1050° is 330°: the picture rests 30° short of where it started
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -30f * MathF.PI / 180f) * start;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(want, c.transform.rotation)) > 0.9999f);
    }

    /// <summary>
    /// The key builds the canvas again and starts the peel at once. The new cover of three cells
    /// starts its bend at 3 / 2 = 1.5, so anything lower shows it has moved. The holder lists are
    /// made afresh with 9 entries, while the canvas then has 9 + 9 = 18 holder children.
    /// </summary>
    [Fact]
    public void KeyMRebuildsAndPeels()
    {
        using var s = Scene(Solid(3, 3, A));
        var c = s.canvas;
        var first = c.removeCover!;
        DebugKeys.enabled = true;
        s.tw.world.inputSource = new ScriptedInput().Key(Key.M);
        s.tw.Frames(1);
        Assert.True(first.gameObject.isDestroyed);
        var bend = c.removeCover!.GetComponent<Bend>()!;
        Assert.True(bend.offset.X < 1.5f, "the new cover is peeling");
        Assert.Equal(9, c.cellContainerDict[A].Count);
        Assert.Equal(18, c.transform.children.Count(t => t.GetComponent<CellContainer>() != null)); // the old build stays
    }

    [Fact]
    public void DebugKeysDoNothingWithoutTheDebugOption()
    {
        using var s = Scene(Solid(3, 3, A));
        var c = s.canvas;
        var cover = c.removeCover!;
        int progress = GameDatas.canvasProgress;
        // Three frames are enough for both keys to be played with a pause after each. The test
        // never sets the debug switch, so it relies on it being off.
        s.tw.world.inputSource = new ScriptedInput().Key(Key.M).Wait(1).Key(Key.G).Wait(1);
        s.tw.Frames(3);
        Assert.False(cover.gameObject.isDestroyed);
        Assert.Equal(progress, GameDatas.canvasProgress);
        Assert.Empty(s.spawner.gemList);
        Assert.Equal(9, c.transform.children.Count(t => t.GetComponent<CellContainer>() != null));
    }
}
