namespace PixelTilt.Platform.Time;

/// <summary>Game time, advanced by the host: a real clock in the window, a fixed step headless.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the world started (scaled).</summary>
    public float time => (float)timeAsDouble;
    /// <summary>Game time kept in double, so that waits and delayed calls stay exact over long sessions.</summary>
    public double timeAsDouble { get; private set; }
    /// <summary>Seconds of game time this frame took (scaled).</summary>
    public float deltaTime { get; private set; }
    /// <summary>Seconds of this frame before time scale.</summary>
    public float unscaledDeltaTime { get; private set; }
    public float unscaledTime { get; private set; }
    public int frameCount { get; private set; }
    /// <summary>0 freezes game time (the pause screen); 1 is normal.</summary>
    public float timeScale = 1f;
    /// <summary>
    /// Longest frame the game will simulate at once, seconds: three physics steps. Longer host frames are cut, so
    /// game time slips behind the clock after a slow frame instead of asking the next frame for more catch-up steps.
    /// </summary>
    public float maximumDeltaTime = 3f / 60f;

    internal void BeginFrame(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        dt = MathF.Min(dt, maximumDeltaTime);
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        deltaTime = dt * timeScale;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    /// <summary>Whether a moment of game time set for <paramref name="due"/> has come; forgives the rounding of float frame steps.</summary>
    internal bool Reached(double due) => timeAsDouble >= due - 1e-6 * Math.Max(1.0, Math.Abs(due));
}
