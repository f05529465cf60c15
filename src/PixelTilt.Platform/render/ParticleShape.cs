/*
 * Chooses how ParticleSystem picks launch directions: all around, or within a cone.
 */
namespace PixelTilt.Platform.Render;

public enum ParticleShape { Sphere, Cone }
