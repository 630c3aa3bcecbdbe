/*
 * Holds what PhysicsWorld.Raycast found; after a miss its Collider is null.
 */
using System.Numerics;

namespace Stackyard.Engine;

public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point);
