using System.Diagnostics.CodeAnalysis;

// Names the game's design gives that the naming rules would spell otherwise; they keep the design's spelling.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "the level controller's reset is named so in the design",
    Scope = "member", Target = "~M:PixelTilt.Level.LevelController.initDatas")]
