using System.Globalization;
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// The level-clear screen's payoff: the coins the picture earned fly from it to the screen's counter one
/// after another, and the counter counts up as each lands, with a ding that climbs. It only shows: the
/// screen's buttons work from its first frame, and leaving the screen ends the show with the count at
/// the saved figure (the coins were saved with the finish, before any of them flew).
/// </summary>
public sealed class LevelClearShow : Behaviour
{
    /// <summary>The coin of the screen's counter, where the coins land.</summary>
    public RectTransform counterCoin = null!;
    public Text counterText = null!;
    /// <summary>The flying coins, children of the screen anchored at its lower-left corner; hidden until they fly.</summary>
    public RectTransform[] coins = Array.Empty<RectTransform>();

    /// <summary>Seconds before the first coin sets off, between two coins, and of one coin's flight.</summary>
    public const float FirstDelay = 0.25f, CoinGap = 0.09f, FlightSeconds = 0.65f;
    /// <summary>How much the counter's coin swells as a coin lands, share of its size; it settles back at this rate a second.</summary>
    public const float Bump = 0.25f, BumpDecay = 5f;

    [NonSerialized] int earned, flyers, landed;
    [NonSerialized] float startTime, swell;
    [NonSerialized] Vector2 from;
    [NonSerialized] float spread;
    [NonSerialized] int shown = int.MinValue;
    [NonSerialized] RectTransform area = null!;

    protected override void Awake() => area = GetComponent<RectTransform>()!;

    /// <summary>Coins earned that have not landed yet; the counter shows the saved count less these.</summary>
    public int coinsInFlight => flyers == 0 ? 0 : earned - earned * landed / flyers;
    /// <summary>True while coins are still to land.</summary>
    public bool isShowing => landed < flyers;

    /// <summary>
    /// Starts the show for <paramref name="coinsEarned"/> coins (already saved) flying from around
    /// <paramref name="fromScreen"/>, screen pixels from the lower left, within <paramref name="spreadPixels"/> of it.
    /// </summary>
    public void Begin(int coinsEarned, Vector2 fromScreen, float spreadPixels)
    {
        earned = Math.Max(0, coinsEarned);
        flyers = Math.Min(earned, coins.Length);
        landed = 0;
        from = fromScreen;
        spread = spreadPixels;
        startTime = time.time;
        swell = 0;
        foreach (var c in coins) c.gameObject.SetActive(false);
        ShowCount();
    }

    /// <summary>Writes the count the counter should show now; the text is rebuilt only when it changes.</summary>
    public void ShowCount()
    {
        int n = GameDatas.creditNum - coinsInFlight;
        if (n == shown) return;
        shown = n;
        counterText.text = n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable() => End();

    /// <summary>Every coin lands at once: the screen is left, or the show is skipped.</summary>
    public void End()
    {
        landed = flyers;
        foreach (var c in coins) c.gameObject.SetActive(false);
        counterCoin.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (swell > 0)
        {
            swell = MathF.Max(0, swell - BumpDecay * Bump * time.deltaTime);
            counterCoin.localScale = new Vector3(1 + swell);
        }
        if (!isShowing) return;

        // Screen pixels to the screen's own units, read each frame: the window may be resized mid-show.
        var screenRect = area.screenRect;
        if (screenRect.width <= 0) return;
        float units = area.size.X / screenRect.width;
        var target = counterCoin.screenRect.center;
        float t = time.time - startTime;
        for (int i = landed; i < flyers; i++)
        {
            float u = (t - FirstDelay - i * CoinGap) / FlightSeconds;
            var coin = coins[i];
            if (u < 0) break; // the later ones set off later still
            if (u >= 1)
            {
                coin.gameObject.SetActive(false);
                landed++;
                swell = Bump;
                GameManager.instance?.sounds?.Play(GameSounds.Coin, pitch: GameSounds.CoinPitch(i));
                ShowCount();
                continue;
            }
            if (!coin.gameObject.activeSelf) coin.gameObject.SetActive(true);
            var start = from + Scatter(i) * spread;
            // Out and up a little first, then drawn in faster and faster, shrinking a touch on the way.
            var lift = Vector2.Lerp(start, target, 0.3f) + new Vector2(0, MathF.Abs(target.Y - start.Y) * 0.25f + spread * 0.3f);
            float e = u * u;
            var p = (1 - e) * (1 - e) * start + 2 * (1 - e) * e * lift + e * e * target;
            coin.anchoredPosition = p * units;
            float grow = MathF.Min(1, u / 0.15f);
            coin.localScale = new Vector3(grow * (1 - 0.3f * e));
        }
    }

    /// <summary>Coin <paramref name="i"/>'s start, within the unit disc: a sunflower spiral, so the coins spread evenly over the picture.</summary>
    Vector2 Scatter(int i)
    {
        float a = i * 2.3999632f, r = MathF.Sqrt((i + 0.5f) / Math.Max(1, flyers));
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }
}
