using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// The physics scene: every enabled collider, a grid of the colliders that belong to no body, and the
/// current trigger contacts. Once per frame (physics phase) it finds which pairs overlap and calls trigger
/// entry and exit. Only bodies look for contacts, and only colliders that changed are brought up to date
/// (their transform tells when its world pose goes stale, their shape fields when they are set, a body
/// appearing or going tells the colliders below it), so a still collider costs nothing per frame.
///
/// A pair can touch when at least one of the two is a trigger and at least one belongs to a body: an object
/// with a rigid body or an enabled character controller, on the collider's own object or on a parent (a
/// collider on a child moves with that body, like one compound body). Colliders of the same body never touch
/// each other. Callbacks go to the enabled scripts on each collider's own object, with the other collider;
/// the body's root object is not told about its children's contacts.
/// </summary>
internal sealed class PhysicsWorld : IFrameSystem
{
    private const float CellSize = 4f;
    private const int LargeCells = 64;       // statics covering more cells than this sit in one list
    private const int QueryMaxCells = 256;   // bigger queries scan every static instead of the cells

    private int nextId;
    internal bool QueriesHitTriggers = true;
    private int queryStamp;
    private int frameStamp;

    private readonly List<Collider> colliders = new();
    private readonly List<Collider> bodyColliders = new();
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> large = new();
    // the per-step and per-query lists are sized up front for a level's busiest moment, so no step or query grows them mid-play
    private readonly List<Collider> candidates = new(ContactRoom);
    private readonly List<Collider> blockers = new(ContactRoom);
    private readonly List<Collider> changed = new(64);

    private struct Contact
    {
        public Collider A, B;
        public int Stamp;
        public bool OnChild; // one of the two sits on a child of its body: enters after the others
    }

    private const int ContactRoom = 64;
    private readonly List<Contact> contacts = new(ContactRoom);
    private readonly Dictionary<long, int> contactIndex = new(ContactRoom);
    private readonly List<(Collider body, Collider other)> found = new(ContactRoom);
    private readonly List<Contact> enters = new(ContactRoom);
    private readonly List<Contact> exits = new(ContactRoom);
    private bool stepping;


    internal int ColliderCount => colliders.Count;
    internal int BodyColliderCount => bodyColliders.Count;
    internal int ContactCount => contacts.Count;

    public void Step() => StepContacts();

    // ---- Membership ----

    internal void Register(Collider c)
    {
        if (c.listIndex >= 0) return;
        if (c.id == 0) c.id = ++nextId;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        c.Transform.colliderCount++;
        Refresh(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.listIndex < 0) return;
        int i = c.listIndex, last = colliders.Count - 1;
        if (i != last)
        {
            var moved = colliders[last];
            colliders[i] = moved;
            moved.listIndex = i;
        }
        colliders.RemoveAt(last);
        c.listIndex = -1;
        c.dirty = false;
        c.Transform.colliderCount--;
        RemoveFromGrid(c);
        RemoveFromBodies(c);
        c.body = null;
        // Its contacts are not found at the next step, which ends them with exit callbacks.
    }

    /// <summary>A rigid body or character controller on this object appeared, went or was switched: the colliders
    /// on it and below it find their body again.</summary>
    internal void BodiesChanged(GameObject go) => MarkTree(go.Transform);

    private void MarkTree(Transform t)
    {
        if (t.colliderCount != 0) TransformMoved(t);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) MarkTree(children[i]);
    }

    /// <summary>The world pose of a transform with colliders went stale (it or a parent moved, or it changed parent).</summary>
    internal void TransformMoved(Transform t)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.listIndex >= 0) MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirty) return;
        c.dirty = true;
        changed.Add(c);
    }

    /// <summary>Brings every collider that changed since the last step or query up to date.</summary>
    private void RefreshChanged()
    {
        // Refresh reads the poses back, which lets their next change be heard; it adds nothing to the list.
        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            if (c.dirty && c.listIndex >= 0) Refresh(c);
        }
        changed.Clear();
    }

    internal void RefreshNow(Collider c)
    {
        if (c.dirty) Refresh(c);
    }

    internal GameObject? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (comp.destroyed) continue;
                if (comp is Rigidbody) return t.GameObject;
                if (comp is CharacterController cc && cc.EnabledField) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Builds a collider's world shape, finds its body and places it in the grid or the list of bodies.</summary>
    private void Refresh(Collider c)
    {
        c.dirty = false;
        c.shape = c.BuildShape();
        c.body = FindBody(c);
        if (c.body is not null)
        {
            RemoveFromGrid(c);
            if (c.bodyListIndex < 0)
            {
                c.bodyListIndex = bodyColliders.Count;
                bodyColliders.Add(c);
            }
        }
        else
        {
            RemoveFromBodies(c);
            PlaceInGrid(c);
        }
    }

    private void RemoveFromBodies(Collider c)
    {
        if (c.bodyListIndex < 0) return;
        int i = c.bodyListIndex, last = bodyColliders.Count - 1;
        // Keep the order of the others: pairs are found in list order, and a stable order keeps callbacks deterministic.
        bodyColliders.RemoveAt(i);
        for (int k = i; k < last; k++) bodyColliders[k].bodyListIndex = k;
        c.bodyListIndex = -1;
    }

    // ---- Grid of static colliders ----

    private static int Cell(float v) => FloorGrid.Cell(v, CellSize);

    private static long CellKey(int x, int z) => FloorGrid.Key(x, z);

    private void PlaceInGrid(Collider c)
    {
        int x0 = Cell(c.shape.Min.X), z0 = Cell(c.shape.Min.Z), x1 = Cell(c.shape.Max.X), z1 = Cell(c.shape.Max.Z);
        if (c.inGrid && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1) return;
        RemoveFromGrid(c);
        c.cellX0 = x0; c.cellZ0 = z0; c.cellX1 = x1; c.cellZ1 = z1;
        c.inGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells)
        {
            c.inLargeList = true;
            large.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var key = CellKey(x, z);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = spareCells.Count > 0 ? spareCells.Pop() : new List<Collider>(4);
                list.Add(c);
            }
    }

    // Room made when a level has loaded, for what moves mid-play: a pickup knocked aside crosses cells no
    // collider was in, a companion joining the player becomes part of his body.
    private const int MovedRoom = 4, SpareCellCount = 64, BodyRoom = 16;
    private readonly Stack<List<Collider>> spareCells = new();

    /// <summary>Sizes the grid and the body list for what may move mid-play, so that moving it allocates nothing then.</summary>
    internal void ReserveForPlay()
    {
        foreach (var list in cells.Values) list.EnsureCapacity(list.Count + MovedRoom);
        cells.EnsureCapacity(cells.Count + SpareCellCount);
        spareCells.EnsureCapacity(SpareCellCount);
        while (spareCells.Count < SpareCellCount) spareCells.Push(new List<Collider>(MovedRoom));
        large.EnsureCapacity(large.Count + MovedRoom);
        bodyColliders.EnsureCapacity(bodyColliders.Count + BodyRoom);
        changed.EnsureCapacity(colliders.Count);
    }

    private void RemoveFromGrid(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.inLargeList)
        {
            c.inLargeList = false;
            RemoveSame(large, c);
            return;
        }
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                long key = CellKey(x, z);
                if (!cells.TryGetValue(key, out var list)) continue;
                RemoveSame(list, c);
                // a cell left empty goes back to the spares: a collider crossing open ground mid-play (a pickup
                // knocked aside) would otherwise add a cell for every one it passed, until the table grew
                if (list.Count == 0 && spareCells.Count < SpareCellCount)
                {
                    cells.Remove(key);
                    spareCells.Push(list);
                }
            }
    }

    // by reference: List.Remove asks for the type's default comparer, which the first call makes (an
    // allocation the first time a collider moves, mid-level)
    private static void RemoveSame(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) { list.RemoveAt(i); return; }
    }

    /// <summary>Static colliders whose boxes may touch a world box, each once, into 'candidates'.</summary>
    private void CollectStatics(Vector3 min, Vector3 max)
    {
        candidates.Clear();
        int stamp = ++queryStamp;
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > QueryMaxCells)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.inGrid && ShapeMath.AabbOverlap(c.shape, min, max)) candidates.Add(c);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(CellKey(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.queryStamp == stamp) continue;
                    c.queryStamp = stamp;
                    if (ShapeMath.AabbOverlap(c.shape, min, max)) candidates.Add(c);
                }
            }
        for (int i = 0; i < large.Count; i++)
            if (ShapeMath.AabbOverlap(large[i].shape, min, max)) candidates.Add(large[i]);
    }

    // ---- Trigger contacts ----

    private long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void StepContacts()
    {
        if (stepping || colliders.Count == 0 && contacts.Count == 0) return; // nothing to meet, nothing to end
        stepping = true;
        try
        {
            RefreshChanged();
            FindPairs();
            Diff();
            Deliver();
        }
        finally
        {
            enters.Clear();
            exits.Clear();
            stepping = false;
        }
    }

    private void FindPairs()
    {
        found.Clear();
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var b = bodyColliders[i];
            CollectStatics(b.shape.Min, b.shape.Max);
            for (int k = 0; k < candidates.Count; k++)
            {
                var s = candidates[k];
                if ((b.isTrigger || s.isTrigger) && ShapeMath.Overlap(b.shape, s.shape)) found.Add((b, s));
            }
            for (int j = i + 1; j < bodyColliders.Count; j++)
            {
                var o = bodyColliders[j];
                if (ReferenceEquals(o.body, b.body) || !(b.isTrigger || o.isTrigger)) continue;
                if (ShapeMath.Overlap(b.shape, o.shape)) found.Add((b, o));
            }
        }
    }

    private void Diff()
    {
        int stamp = ++frameStamp;
        for (int i = 0; i < found.Count; i++)
        {
            var (a, b) = found[i];
            long key = PairKey(a, b);
            if (contactIndex.TryGetValue(key, out int index))
            {
                contacts[index] = contacts[index] with { Stamp = stamp };
                continue;
            }
            contactIndex[key] = contacts.Count;
            var contact = new Contact { A = a, B = b, Stamp = stamp, OnChild = OnChild(a) || OnChild(b) };
            contacts.Add(contact);
            enters.Add(contact);
        }
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            if (contacts[i].Stamp == stamp) continue;
            exits.Add(contacts[i]);
            RemoveContactAt(i);
        }
    }

    private void RemoveContactAt(int i)
    {
        var c = contacts[i];
        contactIndex.Remove(PairKey(c.A, c.B));
        int last = contacts.Count - 1;
        if (i != last)
        {
            var moved = contacts[last];
            contacts[i] = moved;
            contactIndex[PairKey(moved.A, moved.B)] = i;
        }
        contacts.RemoveAt(last);
    }

    private void Deliver()
    {
        for (int i = 0; i < exits.Count; i++)
        {
            var c = exits[i];
            var (first, second) = VolumeFirst(c);
            Send(first, second, enter: false);
            Send(second, first, enter: false);
        }
        // Bodies' own colliders enter before colliders on their children: when a carrier and the girlfriend
        // riding on it reach a gate in the same frame, the carrier uses it up.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < enters.Count; i++)
            {
                var c = enters[i];
                if (c.OnChild != (pass == 1)) continue;
                // An earlier callback of this step may have switched one of them off: then the contact never began.
                if (c.A.listIndex < 0 || c.B.listIndex < 0)
                {
                    if (contactIndex.TryGetValue(PairKey(c.A, c.B), out int index)) RemoveContactAt(index);
                    continue;
                }
                var (first, second) = VolumeFirst(c);
                Send(first, second, enter: true);
                Send(second, first, enter: true);
            }
        }
    }

    private bool OnChild(Collider c) => c.body is not null && !ReferenceEquals(c.body, c.GameObject);

    /// <summary>The trigger volume hears first; of two triggers, the one that belongs to no body (the track object).</summary>
    private (Collider, Collider) VolumeFirst(in Contact c) => c.A.isTrigger && !c.B.isTrigger ? (c.A, c.B) : (c.B, c.A);

    private void Send(Collider target, Collider other, bool enter)
    {
        // The collider itself may be gone: its object's scripts still hear that the contact ended.
        if (!target.HasOwner) return;
        var go = target.GameObject;
        if (!go.ActiveInHierarchy) return;
        var flag = enter ? ScriptCallbacks.OnTriggerEnter : ScriptCallbacks.OnTriggerExit;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ScriptBehaviour s || s.destroyed || s.destroyQueued || !s.awoken || !s.EnabledField || (s.callbacks & flag) == 0) continue;
            using (go.world.running.As(s))
            {
                try
                {
                    if (enter) s.OnTriggerEnter(other); else s.OnTriggerExit(other);
                }
                catch (Exception e) when (!ContentCheck.IsContentError(e))
                {
                    Log.Exception(e, $"{s.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.Name}'");
                }
            }
            if (!go.ActiveInHierarchy) return;
        }
    }

    // ---- Character controller ----

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion, out Vector3 moved)
    {
        RefreshChanged();
        var t = cc.Transform;
        var start = t.Position;
        cc.RefreshShape();
        var shape = cc.shape;
        var off0 = shape.P0 - start;
        var off1 = shape.P1 - start;
        float r = shape.Radius + MathF.Max(0f, cc.skinWidth);
        var end = start + motion;
        var pad = new Vector3(r);
        var min = Vector3.Min(Vector3.Min(shape.P0, shape.P1), Vector3.Min(shape.P0, shape.P1) + motion) - pad;
        var max = Vector3.Max(Vector3.Max(shape.P0, shape.P1), Vector3.Max(shape.P0, shape.P1) + motion) + pad;

        blockers.Clear();
        var near = Near(min, max);
        var ownBody = cc.GameObject;
        for (int i = 0; i < near.Count; i++) ConsiderBlocker(near[i], cc, ownBody, shape);

        var flags = CollisionFlags.None;
        var pos = end;
        if (blockers.Count > 0)
        {
            float len = motion.Length();
            int steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(0.01f, r * 0.5f)), 1, 512);
            var step = motion / steps;
            float groundY = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 89f) * Mathf.Deg2Rad);
            pos = start;
            for (int s = 0; s < steps; s++)
            {
                pos += step;
                for (int iter = 0; iter < 4; iter++)
                {
                    bool pushed = false;
                    for (int k = 0; k < blockers.Count; k++)
                    {
                        if (!ShapeMath.CapsulePenetration(pos + off0, pos + off1, r, blockers[k].shape, out var n, out float depth)) continue;
                        pos += n * (depth + 1e-5f);
                        pushed = true;
                        if (n.Y >= groundY) flags |= CollisionFlags.Below;
                        else if (n.Y <= -0.7f) flags |= CollisionFlags.Above;
                        else flags |= CollisionFlags.Sides;
                    }
                    if (!pushed) break;
                }
            }
        }
        blockers.Clear();
        t.Position = pos;
        moved = pos - start;
        return flags;
    }

    private void ConsiderBlocker(Collider c, CharacterController cc, GameObject ownBody, in WorldShape own)
    {
        if (c.isTrigger || ReferenceEquals(c, cc) || ReferenceEquals(c.body, ownBody)) return;
        // Already overlapping when the move starts: never blocks, so the controller can walk out of it.
        if (ShapeMath.Overlap(own, c.shape)) return;
        blockers.Add(c);
    }

    // ---- Queries ----

    /// <summary>Every collider whose box may touch a world box: the grid's statics there and the bodies; all of them for an unbounded box.</summary>
    private List<Collider> Near(Vector3 min, Vector3 max)
    {
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return colliders;
        CollectStatics(min, max);
        for (int i = 0; i < bodyColliders.Count; i++)
            if (ShapeMath.AabbOverlap(bodyColliders[i].shape, min, max)) candidates.Add(bodyColliders[i]);
        return candidates;
    }

    private List<Collider> NearRay(Vector3 origin, Vector3 dir, float maxDistance)
    {
        var end = origin + dir * maxDistance;
        return Near(Vector3.Min(origin, end), Vector3.Max(origin, end));
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        var dir = Vec3.Normalized(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        RefreshChanged();
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = maxDistance;
        bool any = false;
        var near = NearRay(origin, dir, maxDistance);
        for (int i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (!Accepts(c, layerMask, hitTriggers) || !ShapeMath.RayAabb(origin, inv, c.shape.Min, c.shape.Max, best)) continue;
            if (!ShapeMath.Ray(c.shape, origin, dir, out float d, out var n) || d > best) continue;
            if (any && d == best) continue;
            best = d;
            hit = new RaycastHit(c, origin + dir * d, n, d);
            any = true;
        }
        return any;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> results)
    {
        results.Clear();
        var dir = Vec3.Normalized(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return 0;
        RefreshChanged();
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var near = NearRay(origin, dir, maxDistance);
        for (int i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (!Accepts(c, layerMask, hitTriggers) || !ShapeMath.RayAabb(origin, inv, c.shape.Min, c.shape.Max, maxDistance)) continue;
            if (ShapeMath.Ray(c.shape, origin, dir, out float d, out var n) && d <= maxDistance)
                results.Add(new RaycastHit(c, origin + dir * d, n, d));
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    internal void OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> results)
    {
        results.Clear();
        RefreshChanged();
        var probe = WorldShape.Sphere(center, radius);
        var r = new Vector3(MathF.Abs(radius));
        var near = Near(center - r, center + r);
        for (int i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (Accepts(c, layerMask, hitTriggers) && ShapeMath.Overlap(probe, c.shape)) results.Add(c);
        }
    }

    private bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.isTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;
}
