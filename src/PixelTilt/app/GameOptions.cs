namespace PixelTilt.App;

/// <summary>What the player or designer asked for on the command line.</summary>
public sealed class GameOptions
{
    public bool headless;
    public int? frames;
    public bool autoplay;
    public int? levels;
    public int? seed;
    public string? dataDir;
    public string? screenshot;
    public string mode = "picture";
    public bool help;
    public bool version;
    /// <summary>The testers' keys M, G and P work.</summary>
    public bool debug;
    /// <summary>Tool subcommand ("sample", "cluster") or null to play.</summary>
    public string? command;
    /// <summary>Words after the subcommand, for the tool to read.</summary>
    public List<string> commandArgs = new();
    /// <summary>For the level designer: play this scene file instead of the bundled one.</summary>
    public string? scene;
    /// <summary>Hidden: with --screenshot, take it when this phase of play is reached (menu, board, collect, clear) instead of at the last frame.</summary>
    public string? shotAt;
    /// <summary>Hidden: a picture file that arrives as if dropped on the window at frame 10 (tests, screenshots).</summary>
    public string? drop;
    /// <summary>Print frame-time figures at the end of the run; F3 shows them in the window either way.</summary>
    public bool stats;
    /// <summary>Hidden: edge smoothing in the window (msaa4, msaa2, filter, none) instead of the one chosen by the renderer, to compare them.</summary>
    public Platform.Render.AntiAliasing? antiAliasing;
}
