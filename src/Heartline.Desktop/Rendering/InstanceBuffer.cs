using System.Numerics;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// One vertex buffer of a frame's instance matrices, kept between frames and filled once a frame; each
/// batch points the mesh's instance attribute at its own range. raylib's DrawMeshInstanced makes, fills
/// and frees a buffer on every call and switches the program on and off around it: on a software
/// rasteriser that work sits on the drawing thread, once per batch. An instance's colour rides in its
/// matrix, in the bottom row an affine transform leaves (0, 0, 0, 1): the vertex shader takes it out and
/// puts the row back, so shapes of any colour share one draw.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406, MatrixBytes = 64;
    private uint id;
    private int capacity;
    private Matrix4x4[] staging = new Matrix4x4[256];

    /// <summary>Room for this many instances in the next <see cref="Upload"/>.</summary>
    public void Reserve(int instances)
    {
        if (staging.Length < instances) staging = new Matrix4x4[Math.Max(instances, staging.Length * 2)];
    }

    /// <summary>Sets instance <paramref name="i"/> (below the reserved count): its matrix in raylib's layout and its colour.</summary>
    public void Put(int i, in Matrix4x4 raylibTransform, Vector3 colour)
    {
        // raylib's matrix keeps its rows in memory; the attribute takes columns, so each column's last
        // value is the bottom row's
        ref var m = ref staging[i];
        m = Matrix4x4.Transpose(raylibTransform);
        m.M14 = colour.X; m.M24 = colour.Y; m.M34 = colour.Z;
    }

    /// <summary>Sends the first <paramref name="instances"/> put to the driver, growing the buffer when needed.</summary>
    public void Upload(int instances)
    {
        if (instances == 0) return;
        fixed (Matrix4x4* data = staging)
        {
            if (instances > capacity)
            {
                if (id != 0) Rlgl.UnloadVertexBuffer(id);
                capacity = staging.Length;
                id = Rlgl.LoadVertexBuffer(data, capacity * MatrixBytes, true);
            }
            else Rlgl.UpdateVertexBuffer(id, data, instances * MatrixBytes, 0);
        }
    }

    /// <summary>
    /// Binds the mesh's vertex array with its instance attribute (four columns at <paramref name="location"/>)
    /// reading this buffer from instance <paramref name="first"/>. Leaves the array bound for the draw.
    /// </summary>
    public void Bind(uint vertexArray, int location, int first)
    {
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.EnableVertexBuffer(id);
        for (int c = 0; c < 4; c++)
        {
            uint at = (uint)(location + c);
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, GlFloat, false, MatrixBytes, first * MatrixBytes + c * 16);
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
    }

    public void Dispose()
    {
        if (id != 0) Rlgl.UnloadVertexBuffer(id);
        id = 0;
        capacity = 0;
    }
}
