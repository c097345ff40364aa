using System.Numerics;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>Our lit material shader and the blob-shadow shader, with their uniform locations.</summary>
public sealed class LitShader : IDisposable
{
    public Shader Lit { get; }
    /// <summary>The cheaper shader for level floors, instanced: each floor brings its light with its matrix.</summary>
    public Shader Floor { get; }
    /// <summary>
    /// Written by SetScene and read by SetFloor, so a floor set before the frame's SetScene gets
    /// the previous light.
    /// </summary>
    private SceneLighting lastLighting;
    /// <summary>The lit shader taking its model matrix per instance.</summary>
    public Shader LitInstanced { get; }
    public Shader Shadow { get; }
    /// <summary>
    /// Locations belong to one program, so the plain and instanced shaders each keep their own
    /// pair.
    /// </summary>
    private readonly int spec, unlit, specInstanced, unlitInstanced;
    private readonly SceneUniforms litScene, shadowScene, instancedScene, floorScene;

    public LitShader()
    {
        Lit = Load("lit", "lit");
        LitInstanced = Load("lit_instanced", "lit", "INSTANCE_COLOUR");
        Shadow = Load("shadow", "shadow");
        Floor = Load("lit_instanced", "floor");
        floorScene = new SceneUniforms(Floor);
        // the instance matrix attribute is kept in the model-matrix slot, where raylib looks for it
        unsafe
        {
            LitInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(LitInstanced, "instanceTransform");
            Floor.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Floor, "instanceTransform");
        }
        specInstanced = Raylib.GetShaderLocation(LitInstanced, "specPowerScale");
        unlitInstanced = Raylib.GetShaderLocation(LitInstanced, "unlit");
        instancedScene = new SceneUniforms(LitInstanced);
        spec = Raylib.GetShaderLocation(Lit, "specPowerScale");
        unlit = Raylib.GetShaderLocation(Lit, "unlit");
        litScene = new SceneUniforms(Lit);
        shadowScene = new SceneUniforms(Shadow);
    }

    /// <summary>Shaders compiled so far in this process (a frame that compiles one is slow on a software rasteriser).</summary>
    public static int Compiled { get; private set; }

    /// <summary>Compiles a shader pair; a define, when given, goes into the fragment shader after its version line.</summary>
    public static Shader Load(string vertex, string fragment, string? define = null)
    {
        Compiled++;
        var name = vertex;
        var vsPath = AssetFiles.Path($"Shaders/{vertex}.vs");
        var fsPath = AssetFiles.Path($"Shaders/{fragment}.fs");
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
            throw new StartException($"shader '{name}' is missing (looked for {vsPath})");
        var fs = File.ReadAllText(fsPath);
        if (define is not null)
        {
            int line = fs.IndexOf('\n') + 1; // GLSL wants #version first
            fs = fs.Insert(line, $"#define {define}\n");
        }
        var shader = Raylib.LoadShaderFromMemory(File.ReadAllText(vsPath), fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new StartException($"shader '{name}' failed to compile (see the log above)");
        return shader;
    }

    /// <summary>Sets the light, fog and eye for this frame on both shaders.</summary>
    public void SetScene(in SceneLighting lighting, Vector3 glEye)
    {
        litScene.Set(Lit, lighting, glEye);
        instancedScene.Set(LitInstanced, lighting, glEye);
        floorScene.Set(Floor, lighting, glEye);
        lastLighting = lighting;
        shadowScene.Set(Shadow, lighting, glEye);
    }

    public void SetMaterial(float glossValue, bool isUnlit, bool instanced = false)
    {
        float g = Math.Clamp(glossValue, 0f, 1f);
        var shader = instanced ? LitInstanced : Lit;
        // Gloss 0 gives (12, 0), 0.5 gives (42, 0.275) and 1 gives (72, 0.55).
        Raylib.SetShaderValue(shader, instanced ? specInstanced : spec, new Vector2(12f + 60f * g, g * 0.55f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, instanced ? unlitInstanced : unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Light for one floor: what the lit shader gives an upward face of this colour, minus the rim.</summary>
    public Vector3 FloorLight(Color32 color)
    {
        var l = lastLighting;
        float diffuse = Math.Clamp(-l.GlDirection.Y * 0.77f + 0.23f, 0f, 1f);
        return SceneLighting.Rgb(color) * (l.Ambient * 0.68f + l.LightColor * 0.5f * diffuse);
    }

    /// <summary>
    /// Must run while the window's GL context still exists.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Floor);
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(LitInstanced);
        Raylib.UnloadShader(Shadow);
    }

    private readonly struct SceneUniforms
    {
        private readonly int toLight, lightTerm, ambientBase, ambientUp, rimColor, lightColor, eye, fogColor, fogScaleBias;

        /// <summary>
        /// A name the program does not use yields -1, which raylib skips when setting, so one
        /// struct serves all four programs.
        /// </summary>
        public SceneUniforms(Shader s)
        {
            toLight = Raylib.GetShaderLocation(s, "toLight");
            lightTerm = Raylib.GetShaderLocation(s, "lightTerm");
            ambientBase = Raylib.GetShaderLocation(s, "ambientBase");
            ambientUp = Raylib.GetShaderLocation(s, "ambientUp");
            rimColor = Raylib.GetShaderLocation(s, "rimColor");
            lightColor = Raylib.GetShaderLocation(s, "lightColor");
            eye = Raylib.GetShaderLocation(s, "viewPosition");
            fogColor = Raylib.GetShaderLocation(s, "fogColor");
            fogScaleBias = Raylib.GetShaderLocation(s, "fogScaleBias");
        }

        /// <summary>
        /// The shader must be the one the locations were looked up in.
        /// </summary>
        public void Set(Shader s, in SceneLighting l, Vector3 glEye)
        {
            // ambient: 0.68 of the colour, a little more facing up (0.82 sideways .. 1.0 up)
            Raylib.SetShaderValue(s, toLight, -l.GlDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, lightTerm, l.LightColor * 0.5f, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, ambientBase, l.Ambient * (0.68f * 0.82f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, ambientUp, l.Ambient * (0.68f * 0.18f), ShaderUniformDataType.Vec3);
            // Halfway from ambient to white, then dimmed: black ambient still leaves 0.11, white
            // gives 0.22.
            Raylib.SetShaderValue(s, rimColor, Vector3.Lerp(l.Ambient, Vector3.One, 0.5f) * 0.22f, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, lightColor, l.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, eye, glEye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, fogColor, l.FogColor, ShaderUniformDataType.Vec3);
            // Keeps the divisions below finite when the fog starts and ends at the same distance.
            float span = MathF.Max(l.FogRange.Y - l.FogRange.X, 1e-3f);
            // Distance * x + y is 0 at the fog's start and 1 at its end: a range of 20 to 60 gives
            // (0.025, -0.5), so 40 maps to 0.5.
            Raylib.SetShaderValue(s, fogScaleBias, new Vector2(1f / span, -l.FogRange.X / span), ShaderUniformDataType.Vec2);
        }
    }
}
