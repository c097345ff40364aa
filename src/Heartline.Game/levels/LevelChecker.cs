/*
 * Validates level content offline by loading a map and simulating the hero's path over it on a
 * flat plane. CheckAll turns table rows into map paths, and Check tests the settings and zones of
 * one map, then hands it to a TrackWalk. The walk advances in small steps, records the distance
 * and heading at which each trigger is first met, and samples the ground beneath the lane.
 * CheckOrder then compares those distances, so it must run after the walk. Problems are collected
 * as strings rather than thrown, and a Report carries them back with the track length.
 */
using System.Globalization;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Checks every level of the level table without playing it: the map loads; its settings are usable; every lane
/// zone has its markers; as many asking gates as goals, in track order; choice zones on stretches along the
/// world Z axis; a drop-off after every carrier; and road under the whole lane from the start to the last gate.
/// The track is found by walking the hero's line from his spawn the way the zones lead him (bends, stop and
/// centring zones). Each problem names the level, the map file and the object.
/// </summary>
public static class LevelChecker
{
    /// <summary>What the walk found for one level.</summary>
    public sealed record Report(int LevelId, string MapPath, float TrackLength, IReadOnlyList<string> Errors);

    /// <summary>
    /// Touch tests a single point after each step, so this must stay smaller than the depth of the
    /// trigger boxes along the track, or the walk could step over one.
    /// </summary>
    private const float Step = 0.25f;
    /// <summary>
    /// Bounds the walk when no last gate is met: at 0.25 units a step, a straight line gives up
    /// after 12000 steps.
    /// </summary>
    private const float MaxTrack = 3000f;

    /// <summary>Checks every row of the level table.</summary>
    public static List<Report> CheckAll()
    {
        var reports = new List<Report>();
        foreach (var row in LevelTemplate.Lis())
        {
            // A key that is not a whole number becomes level 0 in the report; the row's map is
            // still checked.
            int id = int.TryParse(row.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            reports.Add(Check(id, GameManger.MapPathPrefix + row.map.ToString(CultureInfo.InvariantCulture)));
        }
        return reports;
    }

    /// <summary>
    /// Collects as many errors as it can in one pass. It returns early, with length 0, only when
    /// there is no map to inspect or no player to start the walk from; with several players it
    /// reports the count and walks from the first.
    /// </summary>
    public static Report Check(int levelId, string mapPath)
    {
        var errors = new List<string>();
        void Error(string place, string message) => errors.Add($"level {levelId}: {mapPath}: {place}: {message}");

        GameObject? map;
        try { map = Resources.Load<GameObject>(mapPath); }
        catch (ContentException e)
        {
            Error(e.Place, "does not load: " + e.Message);
            return new Report(levelId, mapPath, 0f, errors);
        }
        if (map == null)
        {
            Error("(file)", "no such map");
            return new Report(levelId, mapPath, 0f, errors);
        }

        var settings = map.GetComponent<Map>();
        if (settings == null) Error("(root)", "no Map settings on the root");
        else
        {
            if (settings.UIMaxValue <= 0) Error("(root)", $"UIMaxValue {settings.UIMaxValue} is not positive");
            if (settings.LimitList.Length == 0) Error("(root)", "LimitList holds no love band");
            if (settings.winValueList.Length == 0) Error("(root)", "winValueList holds no goal");
            // A goal equal to the maximum passes, since it can still be reached.
            foreach (var goal in settings.winValueList)
                if (goal > settings.UIMaxValue) Error("(root)", $"goal {goal} lies above the love maximum {settings.UIMaxValue}");
        }

        var boys = map.GetComponentsInChildren<Boy>(true);
        if (boys.Length != 1)
        {
            Error("(root)", $"{boys.Length} players in the map; a level has one");
            if (boys.Length == 0) return new Report(levelId, mapPath, 0f, errors);
        }

        foreach (var lane in map.GetComponentsInChildren<PosLimit>(true))
        {
            if (lane.leftPos == null || lane.rightPos == null) Error(PathOf(lane, map), "a lane zone without its Left and Right markers");
            else if (Vector3.Distance(lane.leftPos.Position, lane.rightPos.Position) < 1f) Error(PathOf(lane, map), "its markers stand less than 1 unit apart");
            // The pattern fails both for a missing box and for one that is not a trigger. Such a
            // zone is also left out of the walk, so it never becomes the current lane.
            if (lane.GetComponent<BoxCollider>() is not { isTrigger: true }) Error(PathOf(lane, map), "a lane zone without a trigger box");
        }

        var gates = map.GetComponentsInChildren<CheakState>(true);
        // Gates marked IsJustWin end the level and use no goal, so three goals need three asking
        // gates besides the last one.
        int asking = gates.Count(g => !g.IsJustWin);
        if (settings != null && asking != settings.winValueList.Length)
            Error("(root)", $"{asking} check gates ask for a goal but winValueList holds {settings.winValueList.Length}");
        if (!gates.Any(g => g.IsJustWin)) Error("(root)", "no last check gate (IsJustWin): the level never ends in a win");

        var effects = map.GetComponentsInChildren<EffectManager>(true);
        if (effects.Length != 1) Error("(root)", $"{effects.Length} effect managers in the map; a level has one, for the money and ring effects");
        foreach (var m in effects)
            if (m.MissingTemplates() is { } missing) Error(PathOf(m, map), missing);

        // Run fills Reached, HeadingAt and End, which CheckOrder reads, so it has to finish first.
        var walk = new TrackWalk(map, boys[0]);
        walk.Run();
        foreach (var (place, message) in walk.Problems) Error(place, message);
        CheckOrder(map, walk, gates, Error);
        return new Report(levelId, mapPath, walk.Length, errors);
    }

    /// <summary>
    /// Judges order by distance along the track, as recorded by the walk, instead of by positions
    /// in the world, so it holds on a track that bends back on itself.
    /// </summary>
    private static void CheckOrder(GameObject map, TrackWalk walk, CheakState[] gates, Action<string, string> error)
    {
        // Gates are asked for their goals in the order the hero reaches them, and their signs count them in map order.
        float last = float.NegativeInfinity;
        foreach (var gate in gates)
        {
            // The walk stops at the last gate, so a gate beyond it has no entry here either.
            // Skipping leaves 'last' untouched, and the next gate is compared with the latest one
            // reached.
            if (!walk.Reached.TryGetValue(gate, out var at)) { error(PathOf(gate, map), "not on the track: the hero never reaches it"); continue; }
            if (at < last) error(PathOf(gate, map), "stands before a check gate listed ahead of it; list gates in track order");
            // Updated even after an error, so each gate is compared with its reached predecessor:
            // distances 50, 30, 40 report only the gate at 30.
            last = at;
            if (!gate.IsJustWin && walk.End is { } end && at > end) error(PathOf(gate, map), "stands after the last gate");
        }

        foreach (var choice in map.GetComponentsInChildren<ChooseGirl>(true))
        {
            if (!walk.Reached.ContainsKey(choice)) { error(PathOf(choice, map), "not on the track: the hero never reaches it"); continue; }
            float heading = walk.HeadingAt[choice];
            // The sine is near 0 for headings close to both 0 and 180 degrees, so either direction
            // along Z passes, with about 1.1 degrees of slack.
            if (MathF.Abs(MathF.Sin(heading * Mathf.Deg2Rad)) > 0.02f)
                error(PathOf(choice, map), $"a choice zone on a stretch heading {heading:0}°: it compares world X, so it needs a stretch along the world Z axis");
        }

        var drops = map.GetComponentsInChildren<GetDownCarry>(true).Where(walk.Reached.ContainsKey).Select(d => walk.Reached[d]).OrderBy(s => s).ToList();
        var carriers = map.GetComponentsInChildren<Carrier>(true);
        var rides = carriers.Where(walk.Reached.ContainsKey).Select(c => walk.Reached[c]).OrderBy(s => s).ToList();
        foreach (var carrier in carriers)
        {
            if (!walk.Reached.TryGetValue(carrier, out var at)) { error(PathOf(carrier, map), "not on the track: the hero never reaches it"); continue; }
            // Each ride needs a drop-off strictly between itself and the next ride or the end.
            // With carriers at 40 and 100 and the last gate at 160, one must lie between 40 and
            // 100 and another between 100 and 160. Infinity stands in when no ride follows.
            float next = rides.Where(s => s > at).DefaultIfEmpty(float.PositiveInfinity).Min();
            float limit = MathF.Min(next, walk.End ?? float.PositiveInfinity);
            if (!drops.Any(d => d > at && d < limit)) error(PathOf(carrier, map), "no drop-off zone after it, before the next ride or the last gate");
        }
    }

    /// <summary>The object's path of names below the map's root, as content refers to it.</summary>
    public static string PathOf(Component c, GameObject root)
    {
        // Names are gathered from the object upward and then reversed, so Gate under Track gives
        // "Track/Gate". The root's own name is left out, and the root itself gives an empty path.
        var names = new List<string>();
        for (var t = c.Transform; t != null && t != root.Transform; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Walks the hero's line and looks at the ground under the whole lane as it goes.</summary>
    private sealed class TrackWalk
    {
        private readonly GameObject map;
        private readonly Transform boy;
        private readonly List<(Component Owner, BoxCollider Box)> triggers = new();
        private readonly RoadSurface road;
        /// <summary>
        /// The lane zone entered last; it stays in force until another is met, and is null before
        /// the first.
        /// </summary>
        private PosLimit? lane;
        private Vector3 pos;
        private float heading;
        /// <summary>
        /// Distance walked so far, including the lengths of bends and of the moves made by stop and
        /// centring zones.
        /// </summary>
        private float s;
        /// <summary>
        /// Set by the first ground or marker problem and never cleared, so one hole does not
        /// produce a report for each sample after it.
        /// </summary>
        private bool gapReported;

        /// <summary>
        /// Distance at which each trigger's owner was first met. It also marks the owner as used,
        /// so Touch handles it once.
        /// </summary>
        public readonly Dictionary<Component, float> Reached = new();
        public readonly Dictionary<Component, float> HeadingAt = new();
        public readonly List<(string Place, string Message)> Problems = new();
        /// <summary>
        /// Distance of the last gate, null until the walk enters it; setting it stops the walk.
        /// </summary>
        public float? End;
        public float Length => End ?? s;

        public TrackWalk(GameObject map, Boy boy)
        {
            this.map = map;
            this.boy = boy.Transform;
            // Only components with a trigger box on the same object can be met; others never enter
            // Reached, and CheckOrder reports gates, choices and carriers among them as off the
            // track.
            void Add<T>() where T : Component
            {
                foreach (var c in map.GetComponentsInChildren<T>(true))
                    if (c.GetComponent<BoxCollider>() is { isTrigger: true } box) triggers.Add((c, box));
            }
            // Touch tries triggers in this order. Lane zones come first so that, where one
            // overlaps a bend at the same point, the new lane is set before FollowBend measures
            // its bounds.
            Add<PosLimit>(); Add<TortuousRoad>(); Add<NoOp>(); Add<GoToPosNoOp>(); Add<CheakState>(); Add<ChooseGirl>();
            Add<HasGirl>(); Add<Carrier>(); Add<GetDownCarry>(); Add<DownDoor>(); Add<DoorChange>();
            road = new RoadSurface(map);
        }

        /// <summary>
        /// Alternates between meeting triggers and taking one step forward. The inner loop ends
        /// because each pass that moves him adds a new owner to Reached, and those are skipped
        /// afterwards.
        /// </summary>
        public void Run()
        {
            pos = Flat(boy.Position);
            heading = boy.EulerAngles.Y;
            while (s < MaxTrack && End is null)
            {
                // a bend or a stop zone moves him: look again for what he touches where it left him
                while (Touch()) { }
                if (End is not null) break;
                LookDown(pos, Right(heading));
                pos += Forward(heading) * Step;
                s += Step;
            }
            if (End is null) Problems.Add(("(track)", $"the hero's line never reaches a last check gate within {MaxTrack:0} units"));
        }

        /// <summary>Meets the triggers at his position; true when one of them moved him.</summary>
        private bool Touch()
        {
            // The walk runs at height 0, so a box must span height 1 at this spot to be met.
            var probe = pos + new Vector3(0f, 1f, 0f);
            foreach (var (owner, box) in triggers)
            {
                if (Reached.ContainsKey(owner) || !Inside(box, probe)) continue;
                Reached[owner] = s;
                HeadingAt[owner] = heading;
                switch (owner)
                {
                    case PosLimit p:
                        lane = p;
                        break;
                    case TortuousRoad bend:
                        FollowBend(bend);
                        // Stops scanning once he has moved, because the remaining boxes would be
                        // tested against the old probe; Run calls again from the new position.
                        return true;
                    // A stop zone without a target matches no case: it is recorded as reached and
                    // moves nobody.
                    case NoOp stop when stop.target != null:
                        WalkTo(Flat(stop.target.Position));
                        return true;
                    case GoToPosNoOp centre:
                        WalkTo(Flat(centre.Transform.Position));
                        return true;
                    case CheakState { IsJustWin: true }:
                        End = s;
                        return false;
                }
            }
            return false;
        }

        /// <summary>
        /// Follows the arc point by point at the radius he enters with, checking the floor across
        /// the lane, and leaves position, distance and heading at the bend's exit. Lane bounds are
        /// taken once, at the entry, since the markers do not turn with him.
        /// </summary>
        private void FollowBend(TortuousRoad bend)
        {
            var pivot = bend.Transform.Parent ?? bend.Transform;
            var centre = Flat(pivot.Position);
            float radius = Vector3.Distance(pos, centre);
            var (lo, hi) = LaneBounds(Right(heading));
            var across = Right(heading);
            var pos0 = pos;
            var points = Api.GetArcAngle(bend.StartAngle, bend.EndYAngle, centre, radius, 0.1f, pivot.EulerAngles.Y);
            foreach (var q in points)
            {
                var point = Flat(q);
                // This also guarantees that d is above zero, so the division by d below is sound.
                if (Vector3.Dot(point - pos, Forward(heading)) <= 0f) continue; // the hero skips points not ahead of him
                float d = Vector3.Distance(pos, point);
                // A chord of 0.6 is sampled at 0.25 and 0.5. The small slack keeps the end sample
                // when rounding puts t just past d, and the Min holds the blend at the end point.
                for (float t = Step; t < d + 1e-3f; t += Step)
                {
                    var at = Vector3.Lerp(pos, point, MathF.Min(1f, t / d));
                    var radial = Vector3.Normalize(at - centre);
                    // every lane offset at the entry walks its own circle about the pivot
                    for (float o = lo; o <= hi + 1e-3f; o += 0.4f)
                        CheckFloor(centre + radial * Vector3.Distance(pos0 + across * o, centre));
                }
                s += d;
                var dir = point - pos;
                // Inverse of Forward: yaw is measured from +Z towards +X, hence X before Z.
                if (dir.LengthSquared() > 1e-8f) heading = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
                pos = point;
            }
            // The remainder keeps its sign, so 360 is added to bring the angle into range first:
            // -90 becomes 270.
            heading = Boy.SnapHeading((heading % 360f + 360f) % 360f);
        }

        /// <summary>
        /// Moves him straight to the target while keeping his heading, so the lane is still
        /// measured across the old direction. With a zero distance the loop body never runs, and
        /// nothing is divided by d.
        /// </summary>
        private void WalkTo(Vector3 target)
        {
            float d = Vector3.Distance(pos, target);
            for (float t = Step; t < d; t += Step) LookDown(Vector3.Lerp(pos, target, t / d), Right(heading));
            s += d;
            pos = target;
        }

        /// <summary>
        /// Signed offsets of the two markers from his position, in either marker order. At x 0.5
        /// heading along +Z, markers at x -2 and 2 give -2.5 and 1.5; without a lane only his own
        /// line is covered.
        /// </summary>
        private (float Lo, float Hi) LaneBounds(Vector3 across)
        {
            if (lane == null || lane.leftPos == null || lane.rightPos == null) return (0f, 0f);
            float l = Vector3.Dot(Flat(lane.leftPos.Position) - pos, across);
            float r = Vector3.Dot(Flat(lane.rightPos.Position) - pos, across);
            return (MathF.Min(l, r), MathF.Max(l, r));
        }

        private void LookDown(Vector3 at, Vector3 across)
        {
            // Offsets measured along 'across' only describe the lane if the markers face the same
            // way, here within about 11 degrees. After a 90 degree bend the old lane gives a dot
            // product of 0 and is reported.
            if (lane != null && lane.leftPos != null && Vector3.Dot(Vector3.Normalize(Flat(lane.leftPos.Right)), across) < 0.98f)
            {
                if (!gapReported) Problems.Add((PathOf(lane, map), $"its markers do not lie across the track {s:0} units along it; place a lane zone after each bend"));
                gapReported = true;
                return;
            }
            float lo = 0f, hi = 0f;
            if (lane != null && lane.leftPos != null && lane.rightPos != null)
            {
                lo = Vector3.Dot(Flat(lane.leftPos.Position) - at, across);
                hi = Vector3.Dot(Flat(lane.rightPos.Position) - at, across);
            }
            for (float o = lo; o <= hi + 1e-3f; o += 0.4f) CheckFloor(at + across * MathF.Min(o, hi));
            // Checks his own line too, which the samples can miss: bounds of -1 and 1 give -1,
            // -0.6, -0.2, 0.2, 0.6 and 1, but not 0.
            CheckFloor(at);
        }

        /// <summary>
        /// Reads the surface height relative to the walk's plane. Within the tolerance it passes;
        /// otherwise a positive height is an obstacle, negative infinity means nothing was found,
        /// and another negative value is ground too far below.
        /// </summary>
        private void CheckFloor(Vector3 p)
        {
            if (gapReported) return;
            float top = road.TopAt(p);
            if (MathF.Abs(top) <= RoadSurface.Tolerance) return;
            var where = $"at ({p.X:0.0}, {p.Z:0.0}), {s:0} units along the track";
            Problems.Add(("(track)", top > RoadSurface.Tolerance
                ? $"a raised surface {top:0.00} above his feet {where}, inside the lane"
                : float.IsNegativeInfinity(top) ? $"no road {where}: the hero can walk off it there"
                : $"no road {where}, only ground {-top:0.00} below his feet: the hero can walk off it there"));
            gapReported = true;
        }

        /// <summary>
        /// Compares in the box's own space, so its rotation and scale are accounted for; a point
        /// exactly on a face counts as inside.
        /// </summary>
        private static bool Inside(BoxCollider box, Vector3 world)
        {
            var local = box.Transform.InverseTransformPoint(world) - box.center;
            var h = box.size * 0.5f;
            return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
        }

        /// <summary>
        /// Drops the height, so distances and dot products in the walk are measured on the ground
        /// plane.
        /// </summary>
        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
        private static Vector3 Forward(float yaw) => new(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));
        /// <summary>
        /// Forward turned a quarter clockwise seen from above: yaw 0 gives +X, yaw 90 gives -Z.
        /// </summary>
        private static Vector3 Right(float yaw) => new(MathF.Cos(yaw * Mathf.Deg2Rad), 0f, -MathF.Sin(yaw * Mathf.Deg2Rad));
    }
}
