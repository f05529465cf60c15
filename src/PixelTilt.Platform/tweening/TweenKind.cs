/*
 * Selects which property Tween.Begin reads and Tween.Apply writes.
 */
namespace PixelTilt.Platform.Tweening;

enum TweenKind { Position, LocalPosition, Rotation, LocalRotation, RotateBy, Scale, Value }
