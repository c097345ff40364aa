using System.Numerics;

namespace Heartline.Engine;

/// <summary>Which sides of the controller touched something during the last move.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule that moves by <see cref="Move"/>, stopping at solid colliders and sliding along them.
/// It is also a body for triggers: it fires trigger entry and exit like a rigid body's collider, and so do
/// colliders on its children while it is enabled. There is no gravity: it moves exactly by what it is given.
/// </summary>
public sealed class CharacterController : CapsuleShape
{
    /// <summary>Kept for content; tracks are flat, so the controller does not climb steps.</summary>
    [Range(0, 100)]
    public float stepOffset = 0.3f;
    /// <summary>Extra gap kept between the capsule and solid colliders.</summary>
    [Range(0, 10)]
    public float skinWidth = 0.02f;
    /// <summary>Steepest surface, in degrees, that counts as ground for <see cref="IsGrounded"/>.</summary>
    [Range(0, 90)]
    public float slopeLimit = 45f;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Sides touched during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>World units per second of the last move.</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape BuildShape() => BuildCapsule(1);

    internal override void OnEngineEnable()
    {
        GameObject.world.physics.BodiesChanged(GameObject);
        base.OnEngineEnable();
    }

    internal override void OnEngineDisable()
    {
        GameObject.world.physics.BodiesChanged(GameObject);
        base.OnEngineDisable();
    }

    internal override void OnEngineDestroy()
    {
        GameObject.world.physics.BodiesChanged(GameObject);
        base.OnEngineDestroy();
    }

    /// <summary>
    /// Moves by a world-space displacement, stopping at solid colliders and sliding along them. Colliders the
    /// capsule already overlaps when the move starts do not block it, so it can always walk out of them.
    /// A switched-off controller does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X + motion.Y + motion.Z)) return CollisionFlags.None;
        var flags = GameObject.world.physics.MoveController(this, motion, out var moved);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves with a speed in units per second over this frame's time.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        Move(speed * Time.DeltaTime);
        return IsGrounded;
    }
}
