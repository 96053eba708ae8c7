/*
 * Tags which core a WorldShape holds; a default-initialised one reads as Sphere.
 */
namespace AvenueRunner.Platform.Physics;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}
