using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Base of the physics shapes. A trigger reports entry and exit; a solid one blocks the character controller.
/// The shape follows the object's transform (position, rotation and scale). Changes to the authored fields
/// (isTrigger, center, size...) take effect at the next physics step or query: the shape fields are
/// properties whose setters tell the physics scene, so a collider nobody moves or edits costs nothing.
/// </summary>
#pragma warning disable IDE1006 // the content-facing names of the shape fields are kept
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    [SerializeField("center")] private Vector3 centerValue;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    // Physics-world bookkeeping; none of it is authored.
    internal int id;
    internal int listIndex = -1;       // in PhysicsWorld's list of enabled colliders
    internal int bodyListIndex = -1;   // in its list of colliders that belong to a body
    internal WorldShape shape;
    internal bool dirty;               // waits in the physics scene's list of colliders to bring up to date
    internal GameObject? body;
    // grid placement of colliders that belong to no body
    internal bool inGrid, inLargeList;
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal int queryStamp;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(shape.Min, shape.Max);
        }
    }

    /// <summary>The rigid body this collider moves with: on its own object or on the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The object whose rigid body or enabled character controller this collider belongs to, or null for a static collider.</summary>
    public GameObject? Body
    {
        get
        {
            if (listIndex < 0 || dirty) return GameObject.world.physics.FindBody(this);
            return body;
        }
    }

    /// <summary>The nearest point of the shape to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        if (shape.Kind == ShapeKind.Box) return ShapeMath.ClosestPointOnBox(shape, point);
        var core = ShapeMath.ClosestOnSegment(shape.P0, shape.P1, point);
        var d = point - core;
        float len = d.Length();
        return len <= shape.Radius ? point : core + d / len * shape.Radius;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        RefreshShape();
        var dir = Vec3.Normalized(ray.Direction);
        if (dir == Vector3.Zero) return false;
        if (!ShapeMath.Ray(shape, ray.Origin, dir, out float t, out var n) || t > maxDistance) return false;
        hit = new RaycastHit(this, ray.Origin + dir * t, n, t);
        return true;
    }

    /// <summary>Builds the world shape from the authored fields and the transform.</summary>
    internal abstract WorldShape BuildShape();

    /// <summary>A shape field changed: the physics scene rebuilds the shape before its next step or query.</summary>
    private protected void ShapeChanged()
    {
        if (listIndex >= 0) GameObject.world.physics.MarkDirty(this);
    }

    /// <summary>Brings the world shape up to date: through the physics scene while enabled, else rebuilt on the spot.</summary>
    internal void RefreshShape()
    {
        if (listIndex >= 0) { GameObject.world.physics.RefreshNow(this); return; }
        shape = BuildShape();
    }

    internal override void OnEngineEnable()
    {
        if (!GameObject.unloading) GameObject.world.physics.Register(this);
    }

    internal override void OnEngineUnload(bool unloading)
    {
        if (unloading) OnEngineDisable();
        else if (EnabledField && GameObject.activeInHierarchy) OnEngineEnable();
    }
    internal override void OnEngineDisable() => GameObject.world.physics.Unregister(this);
    internal override void OnEngineDestroy() => GameObject.world.physics.Unregister(this);

    protected internal override void OnCloned()
    {
        listIndex = bodyListIndex = -1;
        dirty = inGrid = inLargeList = false;
    }

    /// <summary>Largest absolute component of a scale, for radii.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
#pragma warning restore IDE1006
