namespace PixelTilt.Tools;

/// <summary>A designer's tool was given something it cannot work with; the message says what and how to fix it.</summary>
public sealed class ToolException(string message, Exception? inner = null) : Exception(message, inner);
