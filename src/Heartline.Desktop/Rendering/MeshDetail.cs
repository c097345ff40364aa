namespace Heartline.Desktop.Rendering;

/// <summary>Level of detail of a primitive's triangles, chosen per shape by its size on screen.</summary>
public enum MeshDetail : byte { Full, Medium, Coarse, Tiny, Micro }
