using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Platform.UI;
using Xunit;

namespace PixelTilt.Tests.UI;

/// <summary>The level-clear screen: the finished picture whole and bright between its parts, the coins flying, Next Level at once.</summary>
public class LevelClearTests
{
    /// <summary>Finishes the live picture (paying its coins) and runs its done animation until the clear screen is up.</summary>
    static void FinishAndSpin(SceneFixture s)
    {
        while (!s.canvas.isCanvasCompleted) s.canvas.OnCurrentColorClear();
        s.canvas.DoCanvasDoneAnim();
        for (int i = 0; i < 600 && !s.ui.gameOverMenu.gameObject.activeSelf; i++) s.tw.Frames(1);
        Assert.True(s.ui.gameOverMenu.gameObject.activeSelf, "the clear screen did not open");
    }

    /// <summary>The screen box around the finished picture's outer corners, frame included, at the board and half a unit over it; pixels.</summary>
    static Rect PictureOnScreen(SceneFixture s)
    {
        var c = s.canvas;
        var m = c.transform.localToWorldMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var x in new[] { -c.canvasWidth / 2, c.canvasWidth / 2 })
            foreach (var z in new[] { -c.canvasHeight / 2, c.canvasHeight / 2 })
                foreach (var y in new[] { 0f, 0.5f })
                {
                    var p = s.scene.mainCamera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, z), m));
                    (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
                }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    public static TheoryData<int, int, int> Windows => new()
    {
        // window, and the picture: 0 the first bundled one (a square), 1 a tall board, 2 a wide one
        { 540, 960, 0 }, { 1000, 640, 0 }, { 1920, 1080, 0 }, { 720, 720, 0 },
        { 540, 960, 1 }, { 1920, 1080, 1 }, { 540, 960, 2 }, { 1000, 640, 2 },
    };

    [Theory, MemberData(nameof(Windows))]
    public void Nothing_on_the_clear_screen_covers_or_dims_the_finished_picture(int width, int height, int picture)
    {
        using var s = SceneFixture.Build(b =>
        {
            b.Screen(width, height).InPlay();
            if (picture == 1) b.Board(7, 12);
            if (picture == 2) b.Board(14, 6);
        });
        FinishAndSpin(s);
        var pic = PictureOnScreen(s);
        Assert.True(pic.x >= 0 && pic.xMax <= width && pic.y >= 0 && pic.yMax <= height, $"the picture {pic} runs out of the {width} x {height} window");
        Assert.False(s.ui.hudMenu.gameObject.activeSelf);
        int drawn = 0;
        foreach (var g in s.ui.gameOverMenu.gameObject.GetComponentsInChildren<Graphic>())
        {
            if (g.color.a <= 0f || g.gameObject.name.StartsWith("FlyingCoin", StringComparison.Ordinal) || g.transform.parent?.gameObject.name.StartsWith("FlyingCoin", StringComparison.Ordinal) == true) continue;
            var r = g.rectTransform!.screenRect;
            Assert.False(Overlap(pic, r), $"{g.gameObject.name} at {r} covers the picture at {pic}");
            drawn++;
        }
        Assert.True(drawn > 5, "the clear screen drew nearly nothing");
    }

    [Fact]
    public void The_coins_earned_fly_to_the_counter_which_counts_up_to_the_saved_total()
    {
        // Resumed with two colours done, so the picture has finished gems to twinkle over.
        using var s = SceneFixture.Build(b => b.Saved(GameDatas.CreditNumKey, 5).Saved(GameDatas.CanvasProgressKey, 2).Saved(GameDatas.LastCanvasIdKey, 0).InPlay());
        Assert.NotEmpty(s.canvas.doneCellParent.children);
        int colours = s.canvas.colorListByNum.Count;
        int total = 5 + CanvasBuilder.CoinsPerColor * colours;
        FinishAndSpin(s);
        Assert.Equal(total, GameDatas.creditNum); // saved with the finish, before any coin flies
        var show = s.ui.levelClearShow!;
        Assert.Equal("5", show.counterText.text);

        var target = show.counterCoin.screenRect.center;
        var counts = new List<int>();
        float nearest = float.MaxValue, farthest = 0;
        int sparks = 0;
        for (int f = 0; f < 300 && show.isShowing; f++)
        {
            s.tw.Frames(1);
            sparks = Math.Max(sparks, s.lc.cellBurst!.particleCount);
            counts.Add(int.Parse(show.counterText.text));
            foreach (var c in show.coins.Where(c => c.gameObject.activeInHierarchy))
            {
                float d = Vector2.Distance(c.screenRect.center, target);
                (nearest, farthest) = (MathF.Min(nearest, d), MathF.Max(farthest, d));
            }
        }
        Assert.False(show.isShowing, "the coins never all landed");
        // The count climbs in steps as coins land, never backwards, and ends at the saved figure.
        Assert.Equal(counts.Order(), counts);
        Assert.True(counts.Distinct().Count() >= 6, $"the counter jumped: {string.Join(",", counts.Distinct())}");
        Assert.Equal(total.ToString(), show.counterText.text);
        // The coins were seen far out over the picture and right at the counter.
        Assert.True(farthest > 150 && nearest < 30, $"coins flew between {nearest} and {farthest} px of the counter");
        Assert.All(show.coins, c => Assert.False(c.gameObject.activeSelf));
        Assert.True(sparks >= 2 * PixelTilt.Level.LevelController.CellBurstCount, $"the finished picture hardly twinkled: {sparks} sparks at most");
        Assert.Equal(GameSounds.CoinPitch(show.coins.Length - 1), s.audio.lastPlay!.Value.pitch, 3); // the last ding is the highest
    }

    [Fact]
    public void Next_Level_pressed_mid_show_goes_on_at_once_and_the_count_is_whole()
    {
        using var s = SceneFixture.Build(b => b.Levels(2).InPlay());
        FinishAndSpin(s);
        var show = s.ui.levelClearShow!;
        var old = s.canvas;
        s.tw.Seconds(0.5f);
        Assert.True(show.isShowing && show.coins.Any(c => c.gameObject.activeSelf), "no coin was in flight");
        s.Click(SceneFixture.Element(s.ui.gameOverMenu, "NextLevelButton"));
        s.tw.Frames(1); // the next picture builds a frame after the press
        Assert.NotSame(old, s.canvas);
        Assert.Equal("MH--", s.screens);
        Assert.Equal(GameState.MainMenu, s.state);
        Assert.False(show.isShowing);
        Assert.All(show.coins, c => Assert.False(c.gameObject.activeSelf));
        Assert.Equal(GameDatas.creditNum.ToString(), s.ui.coinNumText.text);
    }
}
