using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// A level's time of day: sky, sun, ambient light and fog, set on the game scene's light and camera when the
/// level loads. A map without one gets the scene's own look back, so no level keeps the last one's sky.
/// </summary>
public sealed class LevelLook : ScriptBehaviour
{
    public Color32 sky = new(207, 227, 255);
    public Color32 sun = new(255, 244, 230);
    [Range(0, 10)]
    public float sunIntensity = 1.05f;
    /// <summary>The sun's direction as Euler angles (pitch down, yaw).</summary>
    public Vector3 sunAngles = new(50f, -30f, 0f);
    public Color32 ambient = new(185, 191, 227);
    public Color32 fogColor = new(220, 233, 255);
    [Range(0, 100000)]
    public float fogStart = 45f;
    [Range(0, 100000)]
    public float fogEnd = 160f;

    private readonly record struct Look(Color32 Sky, Color32 Sun, float SunIntensity, Quaternion SunRotation, Color32 Ambient, Color32 Fog, float FogStart, float FogEnd);

    // per world: the look of the scene the world's levels are shown in, taken before the first level changes it
    private sealed class SceneLook { public Look? look; }

    private static Look? sceneLook { get => World.Service<SceneLook>().look; set => World.Service<SceneLook>().look = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<SceneLook>();

    /// <summary>Applies the level's look, or the scene's own one when the level has none.</summary>
    public static void ApplyTo(GameObject? level)
    {
        var light = RenderRegistry.Sun;
        var camera = Camera.Main;
        if (light == null || camera == null) return;
        sceneLook ??= new Look(camera.background, light.color, light.intensity, light.Transform.Rotation, light.ambient,
            light.fogColor, light.fogStart, light.fogEnd);
        var own = level != null ? level.GetComponent<LevelLook>() : null;
        var look = own != null
            ? new Look(own.sky, own.sun, own.sunIntensity, Quat.Euler(own.sunAngles), own.ambient, own.fogColor, own.fogStart, own.fogEnd)
            : sceneLook.Value;
        camera.background = look.Sky;
        light.color = look.Sun;
        light.intensity = look.SunIntensity;
        light.Transform.Rotation = look.SunRotation;
        light.ambient = look.Ambient;
        light.fogColor = look.Fog;
        light.fogStart = look.FogStart;
        light.fogEnd = look.FogEnd;
    }
}
