/*
 * Carries a ray hit as fixed values; its transform and body are read through the collider at each
 * access.
 */
using System.Numerics;

namespace Heartline.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    /// <summary>
    /// Null in a default hit, which bypasses the constructor; Transform and Rigidbody then return
    /// null too.
    /// </summary>
    public Collider? Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Transform? Transform => Collider == null ? null : Collider.Transform;
    public Rigidbody? Rigidbody => Collider == null ? null : Collider.AttachedRigidbody;
}
