/*
 * Offers a two-way shadow switch whose default value is Off.
 */
namespace PixelTilt.Platform.Render;

public enum ShadowCastingMode { Off, On }
