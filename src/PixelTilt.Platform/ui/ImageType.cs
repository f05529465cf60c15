/*
 * Selects whether UIDrawer gives an untextured image square or rounded corners.
 */
namespace PixelTilt.Platform.UI;

public enum ImageType { Simple, Rounded }
