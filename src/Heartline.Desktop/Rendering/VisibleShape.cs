using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Rendering;

/// <summary>One shape as the renderer drew it: mesh at its detail, raylib model matrix and material.</summary>
public readonly record struct VisibleShape(PrimitiveMesh Mesh, MeshDetail Detail, Matrix4x4 Model, Color32 Color, float Gloss, bool Unlit);
