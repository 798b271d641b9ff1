/*
 * Names the unit shapes a MeshRenderer uses when no mesh is set.
 */
namespace Terraceworks.Platform;

public enum PrimitiveShape { Box, Cylinder, Sphere, Cone, Plane }
