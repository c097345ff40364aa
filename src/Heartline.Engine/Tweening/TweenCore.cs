using System.Numerics;

namespace Heartline.Engine;

internal enum TweenKind : byte
{
    Move, LocalMove, MoveAxis, LocalMoveAxis,
    Rotate, LocalRotate, RotateEuler, LocalRotateEuler, LookAt,
    Path, Scale, Float, Int,
}

/// <summary>
/// One running tween. Pooled: when it ends its version moves on, so stale handles see it as gone,
/// and the runner puts it back in the pool at the end of the next step.
/// </summary>
internal sealed class TweenCore
{
    internal int version;
    internal bool live;
    internal TweenRunner runner = null!;
    internal bool begun;
    internal TweenKind kind;
    internal Transform? transform;
    internal object? id;
    internal object? target;
    // the object it belongs to: the script's that started it, or one the caller named; it ends with it
    internal GameObject? owner;
    internal Ease ease;
    internal float duration;
    internal float elapsed;
    internal float delayLeft;
    internal int loops;
    internal int loopsDone;
    internal LoopType loopType;
    internal bool unscaled;
    internal Action? onUpdate;
    internal Action? onComplete;

    internal Vector3 fromV, toV;
    internal Quaternion fromQ, toQ;
    internal int axis;
    internal float fromF, toF;
    internal bool hasFrom;
    internal Func<float>? getF;
    internal Action<float>? setF;
    internal Func<int>? getI;
    internal Action<int>? setI;
    // path[0] is filled with the position the walk starts from; cumulative lengths run alongside
    // An endless tween of a transform with no callbacks keeps its phase on the runner's clock (the time
    // since it began, in double), so it reaches the same pose whether it was stepped every frame or slept
    // out of view and was woken.
    internal bool onClock;
    internal double clockStart;
    internal bool sleeping;
    internal int nextViewCheck;
    // In the runner's active or joining list (a sleeping tween leaves it at the end of the step).
    internal bool listed;
    // While asleep: its neighbours among all sleepers, in its bucket of the floor grid and on its transform.
    internal TweenCore? prevAsleep, nextAsleep, prevInBucket, nextInBucket, nextSleeper;
    internal long cell;
    internal int bucket;
    internal readonly List<Vector3> path = new();
    internal readonly List<float> pathLength = new();

    /// <summary>Only shows the moved object: endless, no callbacks, a transform's own pose.</summary>
    internal bool IsIdleLoop =>
        loops < 0 && duration > 0f && onUpdate is null && transform is not null && ReferenceEquals(target, transform)
        && kind is not (TweenKind.Float or TweenKind.Int);

    /// <summary>True when the object this tween moves or belongs to has been destroyed or is being unloaded.</summary>
    internal bool TargetGone =>
        (transform is not null && transform.Inert) || (target is EngineObject eo && eo.Inert) || (owner is not null && owner.Inert);

    /// <summary>Captures the start values: a tween starts from wherever its object is when it first runs.</summary>
    internal void Begin()
    {
        begun = true;
        var t = transform;
        switch (kind)
        {
            case TweenKind.Move: fromV = t!.Position; break;
            case TweenKind.LocalMove: fromV = t!.LocalPosition; break;
            case TweenKind.MoveAxis: fromF = Component(t!.Position, axis); break;
            case TweenKind.LocalMoveAxis: fromF = Component(t!.LocalPosition, axis); break;
            case TweenKind.Rotate: fromQ = t!.Rotation; break;
            case TweenKind.LocalRotate: fromQ = t!.LocalRotation; break;
            case TweenKind.RotateEuler: fromV = t!.EulerAngles; break;
            case TweenKind.LocalRotateEuler: fromV = t!.LocalEulerAngles; break;
            case TweenKind.LookAt:
                {
                    fromQ = t!.Rotation;
                    var dir = toV - t.Position;
                    dir.Y = 0f;
                    if (dir.LengthSquared() < 1e-10f) { toQ = fromQ; break; }
                    // turn about world up only: keep pitch and roll, take the yaw toward the point
                    var e = t.EulerAngles;
                    float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
                    toQ = Quat.Euler(e.X, yaw, e.Z);
                    break;
                }
            case TweenKind.Path:
                {
                    path[0] = t!.Position;
                    pathLength.Clear();
                    float total = 0f;
                    pathLength.Add(0f);
                    for (int i = 1; i < path.Count; i++)
                    {
                        total += Vector3.Distance(path[i - 1], path[i]);
                        pathLength.Add(total);
                    }
                    break;
                }
            case TweenKind.Scale: fromV = t!.LocalScale; break;
            case TweenKind.Float: if (!hasFrom) fromF = getF!(); break;
            case TweenKind.Int: if (!hasFrom) fromF = getI!(); break;
        }
    }

    /// <summary>Sets the tweened value at eased share e of the way (0 start, 1 end).</summary>
    internal void Apply(float e)
    {
        var t = transform;
        switch (kind)
        {
            case TweenKind.Move: t!.Position = fromV + (toV - fromV) * e; break;
            case TweenKind.LocalMove: t!.LocalPosition = fromV + (toV - fromV) * e; break;
            case TweenKind.MoveAxis:
                {
                    var p = t!.Position;
                    t.Position = WithComponent(p, axis, fromF + (toF - fromF) * e);
                    break;
                }
            case TweenKind.LocalMoveAxis:
                {
                    var p = t!.LocalPosition;
                    t.LocalPosition = WithComponent(p, axis, fromF + (toF - fromF) * e);
                    break;
                }
            case TweenKind.Rotate: case TweenKind.LookAt: t!.Rotation = e >= 1f ? toQ : Quaternion.Slerp(fromQ, toQ, e); break;
            case TweenKind.LocalRotate: t!.LocalRotation = e >= 1f ? toQ : Quaternion.Slerp(fromQ, toQ, e); break;
            case TweenKind.RotateEuler: t!.Rotation = Quat.Euler(fromV + (toV - fromV) * e); break;
            case TweenKind.LocalRotateEuler: t!.LocalRotation = Quat.Euler(fromV + (toV - fromV) * e); break;
            case TweenKind.Path: t!.Position = PathPoint(e); break;
            case TweenKind.Scale: t!.LocalScale = fromV + (toV - fromV) * e; break;
            case TweenKind.Float: setF!(e >= 1f ? toF : fromF + (toF - fromF) * e); break;
            case TweenKind.Int: setI!(e >= 1f ? (int)toF : Mathf.RoundToInt(fromF + (toF - fromF) * e)); break;
        }
    }

    private Vector3 PathPoint(float e)
    {
        int n = path.Count;
        if (e >= 1f || n == 1) return path[n - 1];
        float total = pathLength[n - 1];
        if (total <= 0f) return path[n - 1];
        float d = e * total;
        if (d <= 0f) return path[0];
        for (int i = 1; i < n; i++)
        {
            float end = pathLength[i];
            if (d <= end)
            {
                float start = pathLength[i - 1];
                float seg = end - start;
                return seg <= 0f ? path[i] : Vector3.Lerp(path[i - 1], path[i], (d - start) / seg);
            }
        }
        return path[n - 1];
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    /// <summary>Drops every reference so a pooled tween holds no scene object or callback alive.</summary>
    internal void Clear()
    {
        live = false;
        begun = false;
        transform = null;
        id = null;
        target = null;
        owner = null;
        onUpdate = null;
        onComplete = null;
        getF = null; setF = null; getI = null; setI = null;
        path.Clear();
        pathLength.Clear();
        hasFrom = false;
        sleeping = false;
        listed = false;
        onClock = false;
        nextViewCheck = 0;
        elapsed = delayLeft = 0f;
        loops = 1; loopsDone = 0;
        loopType = LoopType.Restart;
        unscaled = false;
    }
}
