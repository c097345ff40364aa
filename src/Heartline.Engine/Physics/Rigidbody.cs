namespace Heartline.Engine;

/// <summary>
/// Makes the colliders on its object and on the object's children one moving body, so they fire triggers.
/// Bodies are never simulated: scripts and tweens move them; the fields are kept for content.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;
    public bool useGravity;
    public float mass = 1f;

    internal override void OnEngineEnable() => GameObject.world.physics.BodiesChanged(GameObject);
    internal override void OnEngineDisable() => GameObject.world.physics.BodiesChanged(GameObject);
    internal override void OnEngineDestroy() => GameObject.world.physics.BodiesChanged(GameObject);

    /// <summary>Moves the body's object to a world position.</summary>
    public void MovePosition(System.Numerics.Vector3 position) => Transform.Position = position;

    public void MoveRotation(System.Numerics.Quaternion rotation) => Transform.Rotation = rotation;
}
