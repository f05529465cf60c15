/*
 * Checks where UI rectangles land in screen pixels and which presses reach a button. The nested
 * Scene builds a world with a given screen size, one scaled canvas and a scripted input; tests add
 * images under the canvas, then read back rectangles or step frames so that the script plays.
 * Sizes are given in canvas units and expected in pixels, y up from the lower left corner, with
 * the canvas's scale factor between them.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.UI;
using Xunit;

namespace PixelTilt.Tests.Platform.UI;

public class UILayoutTests
{
    sealed class Scene
    {
        public readonly TestWorld tw = new();
        public readonly UICanvas canvas;
        public readonly ScriptedInput input = new();

        public Scene(int w, int h, float match = 0)
        {
            tw.world.screen.Set(w, h);
            tw.world.inputSource = input;
            var go = tw.Object("Canvas");
            go.AddComponent<RectTransform>();
            go.AddComponent<CanvasScaler>().matchWidthOrHeight = match;
            canvas = go.AddComponent<UICanvas>();
        }

        /// <summary>
        /// The RectTransform is placed first, then the component is added beside it. The anchor is
        /// a single point, so size is the full size in canvas units and not a margin.
        /// </summary>
        public T Add<T>(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size) where T : Component, new()
        {
            var go = tw.Object(name, parent);
            go.AddComponent<RectTransform>().Place(anchor, pos, size);
            return go.AddComponent<T>();
        }
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1536, 2048, 1f, 2048f / 1920f)]
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    public void Scaler_matches_width_height_or_between_on_a_log_scale(int w, int h, float match, float expected)
    {
        var s = new Scene(w, h, match);
        // 1080 x 1920 gives scale 1; match 0 goes by width, 1 by height. For 2160 x 1920 the
        // ratios are 2 and 1, and half way on a log scale is the square root of 2, not 1.5.
        Assert.Equal(expected, s.canvas.scaleFactor, 4);
    }

    [Fact]
    public void Anchors_pivot_position_size_and_scale_place_the_rectangle_on_screen()
    {
        var s = new Scene(540, 960); // scale 0.5
        var panel = s.Add<Image>("panel", s.canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(400, 100));
        // The anchor is the top middle, (270, 960). 200 units down is 100 pixels, so the centre is
        // at y 860; half of 200 x 50 off that gives 170 and 835.
        Assert.Equal(new PixelTilt.Platform.UI.Rect(170, 835, 200, 50), panel.rectTransform!.screenRect);
        // A child stretched inside its parent with a margin, then a slot scaled about its pivot.
        var fill = s.Add<Image>("fill", panel.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.rectTransform!.Stretch(10);
        // The margin of 10 units takes 5 pixels off each side.
        Assert.Equal(new PixelTilt.Platform.UI.Rect(175, 840, 190, 40), fill.rectTransform.screenRect);
        var slot = s.Add<Image>("slot", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(-100, 0), new Vector2(40, 40));
        slot.rectTransform!.localScale = new Vector3(1.3f);
        var r = slot.rectTransform.screenRect;
        Assert.Equal(220f, r.center.X, 3);
        Assert.Equal(860f, r.center.Y, 3);
        Assert.Equal(26f, r.width, 3); // 40 units × 0.5 × 1.3
        // Scaling the parent scales the child's place and size with it.
        panel.rectTransform.localScale = new Vector3(2, 2, 1);
        // The slot was 50 pixels left of the panel's centre at 270; doubled, that is 100.
        Assert.Equal(170f, slot.rectTransform.screenRect.center.X, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.5f, 0f, 0f, 50f, 20f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 75f, 0f, 25f, 20f)]
    [InlineData(FillMethod.Vertical, false, 0.5f, 0f, 0f, 100f, 10f)]
    [InlineData(FillMethod.Horizontal, false, 1.5f, 0f, 0f, 100f, 20f)]
    [InlineData(FillMethod.None, false, 0.2f, 0f, 0f, 100f, 20f)]
    public void Fill_amount_cuts_the_image_from_its_start(FillMethod method, bool fromEnd, float amount, float x, float y, float w, float h)
    {
        var s = new Scene(1080, 1920);
        var img = s.Add<Image>("bar", s.canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 20));
        img.rectTransform!.pivot = Vector2.Zero;
        img.fillMethod = method;
        img.fillFromEnd = fromEnd;
        img.fillAmount = amount;
        // A fill from the end starts at 100 - 25 = 75. Amounts over 1 count as 1, and None ignores
        // the amount.
        Assert.Equal(new PixelTilt.Platform.UI.Rect(x, y, w, h), img.FilledScreenRect());
    }

    [Fact]
    public void Button_clicks_only_when_pressed_and_released_inside_and_on_top()
    {
        var s = new Scene(1080, 1920);
        var button = s.Add<Image>("start", s.canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var inside = new Vector2(540, 960);
        var outside = new Vector2(540, 1200);
        s.input.Click(inside).Wait(1)
            .Press(inside).Wait(1).MoveTo(outside).Wait(1).Release().Wait(1)   // dragged off: no click
            .Press(outside).Wait(1).MoveTo(inside).Wait(1).Release().Wait(1);  // pressed outside: no click
        s.tw.Frames(12);
        Assert.Equal(1, clicks);
        Assert.True(UICanvas.IsPointerOverUI(s.tw.world, inside));
        Assert.False(UICanvas.IsPointerOverUI(s.tw.world, outside));

        // An image drawn over the button takes the press; a clone's button has listeners of its own.
        var cover = s.Add<Image>("cover", s.canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        s.input.Click(inside).Wait(1);
        s.tw.Frames(3);
        Assert.Equal(1, clicks);
        cover.raycastTarget = false;
        // The cover now lets presses through, so being not interactable is what has to stop the
        // next click.
        button.interactable = false;
        s.input.Click(inside).Wait(1);
        s.tw.Frames(3);
        Assert.Equal(1, clicks);
        var copy = s.tw.world.Instantiate(button.gameObject);
        // The listener added in code stays with the original.
        Assert.Equal(0, copy.GetComponent<Button>()!.onClick.listenerCount);
    }
}
