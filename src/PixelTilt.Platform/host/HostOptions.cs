using PixelTilt.Platform.Render;

namespace PixelTilt.Platform.Host;

/// <summary>What a host is asked to do with a running world.</summary>
public sealed class HostOptions
{
    /// <summary>Stop after this many frames; none runs until the game asks to stop.</summary>
    public int? frames;
    /// <summary>Save the window to this PNG file after the last frame (window host).</summary>
    public string? screenshotPath;
    /// <summary>Frame time headless, seconds.</summary>
    public float fixedStep = 1f / 60f;
    /// <summary>Asked after every frame; true ends the run.</summary>
    public Func<bool>? shouldStop;
    /// <summary>Asked after every frame (window host): true saves the screenshot now and ends the run, before <see cref="frames"/> is up.</summary>
    public Func<bool>? screenshotWhen;
    /// <summary>Called after every frame (tools, autoplay bookkeeping).</summary>
    public Action? afterFrame;
    public string title = "PixelTilt";
    /// <summary>The window's icon (window host); none keeps the system's default.</summary>
    public Imaging.Texture2D? icon;
    /// <summary>The data folder; the window host keeps its size and place there. None: nothing is remembered.</summary>
    public string? dataDir;
    /// <summary>Where each frame's times are recorded (--stats); none records nothing.</summary>
    public FrameStats? stats;
    /// <summary>Window host: the world being built while the window and renderer open; the loop starts when it is done, and a code other than 0 ends the run with it before the first frame.</summary>
    public Task<int>? loading;
    /// <summary>Asked after every frame (window host): true while the game shows a screen on which nothing moves by itself (menu, pause); such frames are shown again instead of drawn while no input comes.</summary>
    public Func<bool>? still;
    /// <summary>Edge smoothing in the window; none chooses by the GL renderer and steps down when drawing overruns its share of the frame.</summary>
    public AntiAliasing? antiAliasing;
}
