using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Shapes of a frame grouped by what they share (mesh, level of detail, colour, gloss, lighting), so each
/// group is one instanced draw. Groups and their matrix arrays are kept between frames; a frame only
/// resets the counts.
/// </summary>
public sealed class InstanceBatches
{
    public sealed class Batch
    {
        public PrimitiveMesh Mesh;
        public bool Low;
        public Color32 Color;
        public float Gloss;
        public bool Unlit;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    private readonly Dictionary<long, Batch> byKey = new();
    private readonly List<Batch> all = new();

    public IReadOnlyList<Batch> All => all;

    public static long Key(PrimitiveMesh mesh, bool low, Color32 c, float gloss, bool unlit)
    {
        long g = (long)Math.Clamp((int)MathF.Round(gloss * 63f), 0, 63);
        return ((long)mesh << 40) | ((low ? 1L : 0L) << 39) | ((unlit ? 1L : 0L) << 38) | (g << 32)
            | ((long)c.R << 24) | ((long)c.G << 16) | ((long)c.B << 8) | c.A;
    }

    public void Add(PrimitiveMesh mesh, bool low, Color32 color, float gloss, bool unlit, in Matrix4x4 raylibTransform)
    {
        long key = Key(mesh, low, color, gloss, unlit);
        if (!byKey.TryGetValue(key, out var b))
        {
            b = new Batch { Mesh = mesh, Low = low, Color = color, Gloss = gloss, Unlit = unlit };
            byKey[key] = b;
            all.Add(b);
        }
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Count * 2);
        b.Transforms[b.Count++] = raylibTransform;
    }

    /// <summary>Starts a frame; groups that stayed empty for a while are dropped so colour animations do not pile up.</summary>
    public void Clear()
    {
        if (all.Count > 1024)
        {
            for (int i = all.Count - 1; i >= 0; i--)
            {
                var b = all[i];
                if (b.Count > 0) continue;
                byKey.Remove(Key(b.Mesh, b.Low, b.Color, b.Gloss, b.Unlit));
                all.RemoveAt(i);
            }
        }
        for (int i = 0; i < all.Count; i++) all[i].Count = 0;
    }
}
