/*
 * Names the shapes PrimitiveMeshes.Create can build, one method for each.
 */
namespace Quarry.Platform.Graphics;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }
