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
    /// <summary>The testers' keys M, G and P work.</summary>
    public bool debug;
    /// <summary>Tool subcommand ("sample", "cluster") or null to play.</summary>
    public string? command;
    /// <summary>Words after the subcommand, for the tool to read.</summary>
    public List<string> commandArgs = new();
    /// <summary>Hidden: with --screenshot, take it when this phase of play is reached (menu, board, collect, clear) instead of at the last frame.</summary>
    public string? shotAt;
}
