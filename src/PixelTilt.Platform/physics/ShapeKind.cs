/*
 * Names the shape forms that a ShapeInfo records in its kind.
 */
namespace PixelTilt.Platform.Physics;

internal enum ShapeKind { Box, Sphere, Hull }
