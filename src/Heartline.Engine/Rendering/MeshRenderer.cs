namespace Heartline.Engine;

/// <summary>The built-in shapes; each is unit-sized around the object's origin (a plane is 10×10 in x and z, like a floor tile).</summary>
public enum PrimitiveMesh { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Quad, Torus, Heart }

/// <summary>Draws a primitive shape (or a mesh asset) in one material colour.</summary>
public sealed class MeshRenderer : Behaviour, IRegistrySlot
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;
    /// <summary>Optional mesh asset path; when set it is drawn instead of the primitive.</summary>
    public string meshAsset = "";
    public Color32 color = Color32.White;
    /// <summary>0 = matte, 1 = shiny; the shader adds a soft highlight.</summary>
    public float gloss = 0.2f;
    /// <summary>Drawn without lighting (glows, markers).</summary>
    public bool unlit;
    /// <summary>Casts a soft round shadow on the ground under it.</summary>
    public bool castShadow = true;

    [NonSerialized] internal int registryIndex = -1;
    int IRegistrySlot.RegistrySlot { get => registryIndex; set => registryIndex = value; }

    internal override void OnEngineEnable() => OwnWorld.render.Add(this);
    internal override void OnEngineDisable() => OwnWorld.render.Remove(this);
    internal override void OnEngineDestroy() => OwnWorld.render.Remove(this);
}
