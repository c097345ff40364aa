using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Shapes of a frame grouped by what they share (mesh, detail level, gloss, lighting, opacity) and by
/// distance (<see cref="DepthBand"/>), so each
/// group is one instanced draw; each instance brings its own colour, so a crowd of pickups in many colours
/// is still one draw. A frame's instances live in flat arrays shared by every group, sized for
/// the scene's renderers (<see cref="Reserve"/>), so no group owns an array that a crowded view must grow;
/// <see cref="SortFrontToBack"/> lays each group's instances out side by side. Groups are kept between
/// frames; those left empty for a while go back to a free list, made ahead, and serve new keys, so
/// changing views neither pile groups up nor allocate.
/// </summary>
public sealed class InstanceBatches
{
    public sealed class Batch
    {
        public PrimitiveMesh Mesh;
        public MeshDetail Detail;
        /// <summary>The group's opacity (the colour's alpha); the colour itself is per instance.</summary>
        public byte Alpha;
        public float Gloss;
        public bool Unlit;
        public int Count;
        /// <summary>Where this group's instances begin in <see cref="Transforms"/> (after <see cref="SortFrontToBack"/>).</summary>
        public int Start;
        /// <summary>The nearest instance's depth after <see cref="SortFrontToBack"/>.</summary>
        public float Nearest;
        internal int IdleFrames;
        internal long Key;
        internal int Filled;
    }

    /// <summary>Frames a group may stay empty before its slot is recycled.</summary>
    public const int IdleFramesBeforeRecycle = 120;
    /// <summary>Groups made ahead: more than a level's views use, counting the ones waiting to be recycled.</summary>
    public const int GroupsAhead = 1024;

    private readonly Dictionary<long, Batch> byKey = new(GroupsAhead);
    private readonly List<Batch> all = new(GroupsAhead);
    private readonly Stack<Batch> free = new(GroupsAhead);
    private readonly List<Batch> ordered = new(GroupsAhead);
    private readonly Comparison<Batch> byNearest = (a, b) => a.Nearest.CompareTo(b.Nearest);
    // the frame's instances as added, then laid out group by group
    private Batch[] addedTo = new Batch[256];
    private Matrix4x4[] added = new Matrix4x4[256], transforms = new Matrix4x4[256];
    private Color32[] addedColour = new Color32[256], colours = new Color32[256];
    private float[] addedDepth = new float[256], depths = new float[256];
    private int[] order = new int[256]; // for each laid-out slot, the instance as added
    private int count;

    public InstanceBatches()
    {
        for (int i = 0; i < GroupsAhead; i++) free.Push(new Batch());
    }

    /// <summary>Every live group, in the order they were made.</summary>
    public IReadOnlyList<Batch> All => all;

    /// <summary>This frame's non-empty groups, nearest first (after <see cref="SortFrontToBack"/>).</summary>
    public IReadOnlyList<Batch> Ordered => ordered;

    /// <summary>The frame's instance matrices, each group's from its <see cref="Batch.Start"/> (after <see cref="SortFrontToBack"/>).</summary>
    public Matrix4x4[] Transforms => transforms;

    /// <summary>The frame's instance colours, in the order of <see cref="Transforms"/>.</summary>
    public Color32[] Colours => colours;

    /// <summary>One group's instances (after <see cref="SortFrontToBack"/>).</summary>
    public ReadOnlySpan<Matrix4x4> Instances(Batch b) => transforms.AsSpan(b.Start, b.Count);

    /// <summary>Room for this many instances a frame: grows with the scene, not with what a view shows.</summary>
    public void Reserve(int instances)
    {
        if (instances <= added.Length) return;
        int n = Math.Max(instances, added.Length * 2);
        Array.Resize(ref addedTo, n);
        Array.Resize(ref added, n);
        Array.Resize(ref addedDepth, n);
        Array.Resize(ref addedColour, n);
        transforms = new Matrix4x4[n];
        colours = new Color32[n];
        depths = new float[n];
        order = new int[n];
    }

    public static long Key(PrimitiveMesh mesh, MeshDetail detail, byte alpha, float gloss, bool unlit, int band = 0)
    {
        long g = (long)Math.Clamp((int)MathF.Round(gloss * 63f), 0, 63);
        return ((long)band << 24) | ((long)mesh << 18) | ((long)detail << 15) | ((unlit ? 1L : 0L) << 14) | (g << 8) | alpha;
    }

    /// <summary>
    /// Groups are split by distance, in bands half an octave deep: a group holding near and far shapes
    /// would be drawn at its nearest's turn, and its far shapes would shade pixels that nearer shapes of
    /// later groups cover again.
    /// </summary>
    public static int DepthBand(float depth) => Math.Clamp((int)(MathF.Log2(MathF.Max(depth, 1f)) * 2f), 0, 15);

    public void Add(PrimitiveMesh mesh, MeshDetail detail, Color32 color, float gloss, bool unlit, in Matrix4x4 raylibTransform, float depth = 0f)
    {
        long key = Key(mesh, detail, color.A, gloss, unlit, DepthBand(depth));
        if (!byKey.TryGetValue(key, out var b))
        {
            b = free.Count > 0 ? free.Pop() : new Batch();
            b.Mesh = mesh; b.Detail = detail; b.Alpha = color.A; b.Gloss = gloss; b.Unlit = unlit;
            b.Key = key; b.Count = 0; b.IdleFrames = 0;
            byKey[key] = b;
            all.Add(b);
        }
        if (count == added.Length) Reserve(count + 1);
        addedTo[count] = b;
        added[count] = raylibTransform;
        addedColour[count] = color;
        addedDepth[count++] = depth;
        b.Count++;
    }

    /// <summary>
    /// Lays out each group's instances side by side, nearest first, and orders the groups nearest first,
    /// so the depth test rejects hidden pixels before they are shaded.
    /// </summary>
    public void SortFrontToBack()
    {
        ordered.Clear();
        int start = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Count == 0) continue;
            b.Start = start;
            b.Filled = 0;
            start += b.Count;
            ordered.Add(b);
        }
        for (int i = 0; i < count; i++)
        {
            var b = addedTo[i];
            int at = b.Start + b.Filled++;
            order[at] = i;
            depths[at] = addedDepth[i];
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            var b = ordered[i];
            if (b.Count > 1) Array.Sort(depths, order, b.Start, b.Count);
            b.Nearest = depths[b.Start];
        }
        for (int at = 0; at < count; at++)
        {
            transforms[at] = added[order[at]];
            colours[at] = addedColour[order[at]];
        }
        ordered.Sort(byNearest);
    }

    /// <summary>Starts a frame: counts reset; groups empty for a while are recycled.</summary>
    public void Clear()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var b = all[i];
            if (b.Count > 0) { b.Count = 0; b.IdleFrames = 0; continue; }
            if (++b.IdleFrames < IdleFramesBeforeRecycle) continue;
            byKey.Remove(b.Key);
            // swap-remove: order in All does not matter for drawing, which goes by Ordered
            all[i] = all[^1];
            all.RemoveAt(all.Count - 1);
            free.Push(b);
        }
        ordered.Clear();
        Array.Clear(addedTo, 0, count); // no group is held past its frame
        count = 0;
    }
}
