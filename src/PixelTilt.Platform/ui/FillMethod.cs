/*
 * Chooses the axis along which Image.FilledScreenRect shortens the rectangle.
 */
namespace PixelTilt.Platform.UI;

public enum FillMethod { None, Horizontal, Vertical }
