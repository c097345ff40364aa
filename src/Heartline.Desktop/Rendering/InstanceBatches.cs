using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Shapes of a frame grouped by what they share (mesh, detail level, colour, gloss, lighting), so each
/// group is one instanced draw. Groups and their matrix arrays are kept between frames; a frame only
/// resets the counts. Groups left empty for a while go back to a free list and serve new keys, so colour
/// animations neither pile groups up nor allocate once the free list is as large as their peak.
/// </summary>
public sealed class InstanceBatches
{
    public sealed class Batch
    {
        public PrimitiveMesh Mesh;
        public MeshDetail Detail;
        public Color32 Color;
        public float Gloss;
        public bool Unlit;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public float[] Depths = new float[16];
        public int Count;
        /// <summary>The nearest instance's depth after <see cref="SortFrontToBack"/>.</summary>
        public float Nearest;
        internal int IdleFrames;
        internal long Key;
    }

    /// <summary>Frames a group may stay empty before its slot is recycled.</summary>
    public const int IdleFramesBeforeRecycle = 120;

    private readonly Dictionary<long, Batch> byKey = new();
    private readonly List<Batch> all = new();
    private readonly Stack<Batch> free = new();
    private readonly List<Batch> ordered = new();
    private readonly Comparison<Batch> byNearest = (a, b) => a.Nearest.CompareTo(b.Nearest);

    /// <summary>Every live group, in the order they were made.</summary>
    public IReadOnlyList<Batch> All => all;

    /// <summary>This frame's non-empty groups, nearest first (after <see cref="SortFrontToBack"/>).</summary>
    public IReadOnlyList<Batch> Ordered => ordered;

    public static long Key(PrimitiveMesh mesh, MeshDetail detail, Color32 c, float gloss, bool unlit)
    {
        long g = (long)Math.Clamp((int)MathF.Round(gloss * 63f), 0, 63);
        return ((long)mesh << 42) | ((long)detail << 39) | ((unlit ? 1L : 0L) << 38) | (g << 32)
            | ((long)c.R << 24) | ((long)c.G << 16) | ((long)c.B << 8) | c.A;
    }

    public void Add(PrimitiveMesh mesh, MeshDetail detail, Color32 color, float gloss, bool unlit, in Matrix4x4 raylibTransform, float depth = 0f)
    {
        long key = Key(mesh, detail, color, gloss, unlit);
        if (!byKey.TryGetValue(key, out var b))
        {
            b = free.Count > 0 ? free.Pop() : new Batch();
            b.Mesh = mesh; b.Detail = detail; b.Color = color; b.Gloss = gloss; b.Unlit = unlit;
            b.Key = key; b.Count = 0; b.IdleFrames = 0;
            byKey[key] = b;
            all.Add(b);
        }
        if (b.Count == b.Transforms.Length)
        {
            Array.Resize(ref b.Transforms, b.Count * 2);
            Array.Resize(ref b.Depths, b.Count * 2);
        }
        b.Depths[b.Count] = depth;
        b.Transforms[b.Count++] = raylibTransform;
    }

    /// <summary>
    /// Orders each group's instances and the groups themselves nearest first, so the depth test rejects
    /// hidden pixels before they are shaded.
    /// </summary>
    public void SortFrontToBack()
    {
        ordered.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Count == 0) continue;
            if (b.Count > 1) Array.Sort(b.Depths, b.Transforms, 0, b.Count);
            b.Nearest = b.Depths[0];
            ordered.Add(b);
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
    }
}
