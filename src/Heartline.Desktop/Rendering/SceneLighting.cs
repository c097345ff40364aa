using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Rendering;

/// <summary>The scene's light as the shaders take it, in OpenGL space.</summary>
public readonly record struct SceneLighting(Vector3 GlDirection, Vector3 LightColor, Vector3 Ambient, Vector3 FogColor, Vector2 FogRange)
{
    /// <summary>Soft light from above and slightly behind the viewer, used when a scene has no light.</summary>
    public static SceneLighting Default => From(null, null);

    public static SceneLighting From(Light? sun, Light? ambientLight)
    {
        var dir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        var color = sun != null ? Rgb(sun.color) * sun.intensity : new Vector3(1f, 0.97f, 0.92f);
        var source = sun != null ? sun : ambientLight;
        var ambient = source != null ? Rgb(source.ambient) : new Vector3(0.62f, 0.66f, 0.76f);
        if (ambientLight != null && ambientLight != source) ambient = Rgb(ambientLight.ambient) * ambientLight.intensity;
        var fog = source != null ? Rgb(source.fogColor) : new Vector3(0.88f, 0.92f, 1f);
        var range = source != null ? new Vector2(source.fogStart, source.fogEnd) : new Vector2(40f, 140f);
        return new SceneLighting(GlSpace.Point(Vector3.Normalize(dir)), color, ambient, fog, range);
    }

    public static Vector3 Rgb(Color32 c) => new(c.Rf, c.Gf, c.Bf);
}
