namespace PixelTilt.Tools;

/// <summary>None: every colour stays; Auto: the colour around the border; Color: the colour nearest a given one.</summary>
public enum BackgroundMode { None, Auto, Color }
