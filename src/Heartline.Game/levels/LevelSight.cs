using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Something on the track a player reacts to: its love value and how near he must pass to meet it.</summary>
public sealed class SightTarget
{
    public required Transform Transform { get; init; }
    public required int Value { get; init; }
    public required float Reach { get; init; }
    public required Func<bool> Live { get; init; }
    /// <summary>Game time at which the camera first showed it, or NaN while it has not.</summary>
    public float SeenAt = float.NaN;
    /// <summary>Game time at which the hero crossed its row, or NaN.</summary>
    public float ReachedAt = float.NaN;
    internal float lastAhead = float.NaN;
    public bool Harm => Value < 0;
}

/// <summary>
/// What a player sees of a level: the pickups, doors and rivals on it, and whether the camera shows each one
/// now (inside the view, nearer than the fog's far end, not behind a piece of scenery). Also measures, for
/// every harmful thing the hero's row crosses, how long before that it came into view.
/// </summary>
public sealed class LevelSight
{
    private readonly List<(Vector3 Centre, float Radius)> occluders = new();
    private readonly float fogEnd;

    public List<SightTarget> Targets { get; } = new();

    public LevelSight(GameObject level)
    {
        Gather(level);
        var look = level.GetComponent<LevelLook>();
        var sun = EngineObject.FindObjectOfType<Light>();
        fogEnd = look != null ? look.fogEnd : sun != null && sun.fogEnd > 0f ? sun.fogEnd : 140f;
        // scenery: every shape of every object under the map's Scenery group, as a sphere about its centre
        var scenery = level.Transform.Find("Scenery");
        if (scenery != null)
            foreach (var shape in scenery.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                var s = shape.Transform.LossyScale;
                float r = 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                if (r > 0.25f) occluders.Add((shape.Transform.Position, r * 0.9f));
            }
    }

    private void Gather(GameObject level)
    {
        foreach (var item in level.GetComponentsInChildren<Item_LoveValue>(true))
        {
            var go = item.GameObject;
            Targets.Add(new SightTarget { Transform = item.Transform, Value = item.value, Reach = 0.85f, Live = () => go.ActiveInHierarchy });
        }
        foreach (var timed in level.GetComponentsInChildren<Imte_LoveValue_Time>(true))
        {
            var go = timed.GameObject;
            Targets.Add(new SightTarget { Transform = timed.Transform, Value = timed.value, Reach = 0.9f, Live = () => go.ActiveInHierarchy });
        }
        foreach (var gate in level.GetComponentsInChildren<DoorChange>(true))
        {
            var g = gate;
            if (gate.LeftDoor?.door is { } l) Targets.Add(new SightTarget { Transform = l, Value = gate.LeftDoor.loveValue, Reach = 1.4f, Live = () => !g.Used });
            if (gate.RightDoor?.door is { } r) Targets.Add(new SightTarget { Transform = r, Value = gate.RightDoor.loveValue, Reach = 1.4f, Live = () => !g.Used });
        }
        foreach (var rival in level.GetComponentsInChildren<Rival>(true))
        {
            var b = rival;
            int cost = rival.DeductLoveValue * Math.Max(1, (int)MathF.Ceiling(rival.FollowTime));
            Targets.Add(new SightTarget { Transform = rival.Transform, Value = cost, Reach = 1.3f, Live = () => !b.HasTakenPlayer });
        }
    }

    /// <summary>True when the camera shows the thing now: in the picture, short of the fog's end, in the open.</summary>
    public bool InView(Camera camera, Vector3 at)
    {
        var eye = camera.Transform.Position;
        var p = camera.WorldToScreenPoint(at);
        if (p.Z <= camera.nearClip || p.X < 0f || p.X > Screen.Width || p.Y < 0f || p.Y > Screen.Height) return false;
        if (Vector3.Distance(eye, at) > fogEnd * 0.85f) return false;
        var d = at - eye;
        float len = d.Length();
        var dir = d / len;
        foreach (var (c, r) in occluders)
        {
            float along = Vector3.Dot(c - eye, dir);
            if (along <= 0f || along >= len - r * 0.5f) continue;
            if (Vector3.DistanceSquared(eye + dir * along, c) < r * r) return false;
        }
        return true;
    }

    /// <summary>
    /// Looks once (call each frame or every few): marks what comes into view and which rows the hero crosses.
    /// </summary>
    public void Look(Boy boy, float time, bool updateSight)
    {
        var camera = Camera.Main;
        var me = boy.Transform;
        var here = me.Position;
        var fwd = Vector3.Normalize(new Vector3(me.Forward.X, 0f, me.Forward.Z));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        foreach (var t in Targets)
        {
            var pos = t.Transform.Position;
            var d = pos - here;
            float ahead = Vector3.Dot(d, fwd);
            if (float.IsNaN(t.ReachedAt) && MathF.Abs(Vector3.Dot(d, right)) < 4f && ahead < 0.3f && t.lastAhead >= 0.3f) t.ReachedAt = time;
            t.lastAhead = ahead;
            if (updateSight && camera != null && float.IsNaN(t.SeenAt) && d.LengthSquared() < fogEnd * fogEnd && InView(camera, pos + new Vector3(0f, 0.9f, 0f)))
                t.SeenAt = time;
        }
    }

    /// <summary>The shortest time between a harm coming into view and the hero crossing its row (seconds).</summary>
    public float ShortestWarning(out SightTarget? worst)
    {
        float best = float.PositiveInfinity;
        worst = null;
        foreach (var t in Targets)
        {
            if (!t.Harm || float.IsNaN(t.ReachedAt)) continue;
            float w = float.IsNaN(t.SeenAt) ? 0f : t.ReachedAt - t.SeenAt;
            if (w < best) { best = w; worst = t; }
        }
        return best;
    }
}
