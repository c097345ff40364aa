using System.Numerics;

namespace Heartline.Engine;

/// <summary>Base of the physics shapes. A trigger reports entry and exit; a solid one blocks the character controller.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Vector3 center;
}
