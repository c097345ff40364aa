using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Tweens: values that run from where they are to a goal over a duration, advanced once per frame (after
/// timed routines, before LateUpdate) by the scaled frame time. Transform tweens take their start value when
/// they first run and have the transform as target: they end silently once it is destroyed. Every tween also
/// belongs to an owner: the object of the script whose code started it (a frame, trigger, routine, delayed
/// call or another tween's callback), the object a value tween names, or one set with SetOwner. It ends
/// silently, with no further callback, once its owner is destroyed or its tree unloads.
/// <code>
/// Tween.Move(transform, goal, 0.5f).SetEase(Ease.Linear).SetId(transform).OnComplete(Arrived);
/// Tween.Kill(transform);   // stops every tween whose target or id is the transform, without completing
/// </code>
/// Starting and killing allocate nothing once the pool is warm (the callbacks passed in are the caller's).
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => EngineWorld.Current.tweens;

    /// <summary>The ease of tweens that set none in the current world: ease-out quadratic unless changed.</summary>
    public static Ease DefaultEase { get => Runner.DefaultEase; set => Runner.DefaultEase = value; }

    // ---- Moves ----

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float duration) =>
        ForTransform(TweenKind.Move, transform, duration, to);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TweenHandle LocalMove(Transform transform, Vector3 to, float duration) =>
        ForTransform(TweenKind.LocalMove, transform, duration, to);

    public static TweenHandle MoveX(Transform transform, float to, float duration) => Axis(TweenKind.MoveAxis, transform, 0, to, duration);
    /// <summary>Moves the world height only; x and z stay free for other movement.</summary>
    public static TweenHandle MoveY(Transform transform, float to, float duration) => Axis(TweenKind.MoveAxis, transform, 1, to, duration);
    public static TweenHandle MoveZ(Transform transform, float to, float duration) => Axis(TweenKind.MoveAxis, transform, 2, to, duration);
    public static TweenHandle LocalMoveX(Transform transform, float to, float duration) => Axis(TweenKind.LocalMoveAxis, transform, 0, to, duration);
    public static TweenHandle LocalMoveY(Transform transform, float to, float duration) => Axis(TweenKind.LocalMoveAxis, transform, 1, to, duration);
    public static TweenHandle LocalMoveZ(Transform transform, float to, float duration) => Axis(TweenKind.LocalMoveAxis, transform, 2, to, duration);

    /// <summary>
    /// Walks through world points as straight segments at an even speed over the whole duration, starting from
    /// the transform's position when the tween starts. Orientation is left alone. The points are copied.
    /// </summary>
    public static TweenHandle Path(Transform transform, IReadOnlyList<Vector3> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (transform == null) return default;
        var c = Runner.Rent(TweenKind.Path, transform, duration);
        c.path.Add(default); // the start point, taken when the tween starts
        for (int i = 0; i < points.Count; i++) c.path.Add(points[i]);
        return new TweenHandle(c);
    }

    // ---- Rotations ----

    /// <summary>Turns to world Euler angles (degrees), along the shortest turn unless Beyond360 is asked for.</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        RotateTo(mode == RotateMode.Shortest ? TweenKind.Rotate : TweenKind.RotateEuler, transform, euler, duration);

    /// <summary>Turns to Euler angles in the parent's space.</summary>
    public static TweenHandle LocalRotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        RotateTo(mode == RotateMode.Shortest ? TweenKind.LocalRotate : TweenKind.LocalRotateEuler, transform, euler, duration);

    /// <summary>Turns to a world rotation along the shortest turn.</summary>
    public static TweenHandle Rotate(Transform transform, Quaternion to, float duration)
    {
        if (transform == null) return default;
        var c = Runner.Rent(TweenKind.Rotate, transform, duration);
        c.toQ = Quaternion.Normalize(to);
        return new TweenHandle(c);
    }

    /// <summary>Turns about the world up axis until the forward axis faces the point (its height is ignored).</summary>
    public static TweenHandle LookAt(Transform transform, Vector3 point, float duration) =>
        ForTransform(TweenKind.LookAt, transform, duration, point);

    /// <summary>Scales (local scale).</summary>
    public static TweenHandle Scale(Transform transform, Vector3 to, float duration) =>
        ForTransform(TweenKind.Scale, transform, duration, to);

    public static TweenHandle Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    // ---- Values ----
    // A value tween moves no object of its own, so nothing would ever stop it: it names the object it
    // belongs to (a script's object, or the script itself) and ends, silently, once that is destroyed or unloaded.

    /// <summary>Runs a float from the getter's value (read when the tween starts) to 'to', writing each step through the setter.</summary>
    public static TweenHandle Float(EngineObject owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var c = Value(TweenKind.Float, owner, setter, duration);
        c.getF = getter; c.setF = setter; c.toF = to;
        return new TweenHandle(c);
    }

    /// <summary>Runs a float from 'from' to 'to'; the getter may be null.</summary>
    public static TweenHandle Float(EngineObject owner, Func<float>? getter, Action<float> setter, float from, float to, float duration)
    {
        var c = Value(TweenKind.Float, owner, setter, duration);
        c.getF = getter; c.setF = setter; c.fromF = from; c.hasFrom = true; c.toF = to;
        return new TweenHandle(c);
    }

    /// <summary>Runs an int: each step writes the eased value rounded to the nearest whole number (halves to even).</summary>
    public static TweenHandle Int(EngineObject owner, Func<int> getter, Action<int> setter, int to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var c = Value(TweenKind.Int, owner, setter, duration);
        c.getI = getter; c.setI = setter; c.toF = to;
        return new TweenHandle(c);
    }

    public static TweenHandle Int(EngineObject owner, Func<int>? getter, Action<int> setter, int from, int to, float duration)
    {
        var c = Value(TweenKind.Int, owner, setter, duration);
        c.getI = getter; c.setI = setter; c.fromF = from; c.hasFrom = true; c.toF = to;
        return new TweenHandle(c);
    }

    private static TweenCore Value(TweenKind kind, EngineObject owner, Delegate setter, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var go = OwnerObject(owner);
        var c = Runner.Rent(kind, null, duration);
        c.target = null;
        c.owner = go;
        return c;
    }

    /// <summary>The object an owner stands for: itself, or the object a component is on.</summary>
    internal static GameObject OwnerObject(EngineObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner switch
        {
            GameObject go => go,
            Component { HasOwner: true } c => c.GameObject,
            _ => throw new ArgumentException($"a tween's owner is an object or a component on one, not '{owner}'", nameof(owner)),
        };
    }

    // ---- Control ----

    /// <summary>
    /// Stops every tween whose target or id is this object (an id compared by value unless it is an engine object).
    /// Without complete nothing further is called; with complete each jumps to its end and completes. Returns how many.
    /// </summary>
    public static int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        return Runner.KillMatching(idOrTarget, complete);
    }

    /// <summary>Stops every running tween.</summary>
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>Whether a tween with this target or id is running.</summary>
    public static bool IsTweening(object idOrTarget) => idOrTarget is not null && Runner.Any(idOrTarget);

    /// <summary>Tweens running now (including those waiting to start).</summary>
    public static int ActiveCount => Runner.ActiveCount;

    internal static int PooledCount => Runner.PooledCount;

    /// <summary>
    /// Readies count tweens (running and spare together; those running now count), each with room for a path
    /// of a dozen points, so that starting them later allocates nothing. A level calls it when it loads.
    /// </summary>
    public static void Reserve(int count) => Runner.Reserve(count);

    // ---- helpers ----

    private static TweenHandle ForTransform(TweenKind kind, Transform transform, float duration, Vector3 to)
    {
        if (transform == null) return default;
        var c = Runner.Rent(kind, transform, duration);
        c.toV = to;
        return new TweenHandle(c);
    }

    private static TweenHandle Axis(TweenKind kind, Transform transform, int axis, float to, float duration)
    {
        if (transform == null) return default;
        var c = Runner.Rent(kind, transform, duration);
        c.axis = axis;
        c.toF = to;
        return new TweenHandle(c);
    }

    private static TweenHandle RotateTo(TweenKind kind, Transform transform, Vector3 euler, float duration)
    {
        if (transform == null) return default;
        var c = Runner.Rent(kind, transform, duration);
        c.toV = euler;
        c.toQ = Quat.Euler(euler);
        return new TweenHandle(c);
    }
}
