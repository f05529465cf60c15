namespace PixelTilt.Platform.Imaging;

/// <summary>A picture that could not be read; the message names the file and what is wrong with it.</summary>
public sealed class PictureException(string message, Exception? inner = null) : Exception(message, inner);
