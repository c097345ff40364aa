using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// How the camera frames one ending: where the scene's centre lies from the hero as the ending begins
/// (along his right and forward axes, at a height), the direction it is seen from (turned from behind
/// him, looking down), and the box around the centre that must fit in the window.
/// </summary>
[Serializable]
public struct EndingShot
{
    /// <summary>Offset of the scene's centre along his right axis.</summary>
    public float side;
    /// <summary>Offset of the scene's centre along his forward axis.</summary>
    public float ahead;
    /// <summary>Height of the point looked at, above his feet.</summary>
    public float height;
    /// <summary>The view's heading relative to his, degrees; positive turns it right, so the camera stands left of behind him.</summary>
    public float yaw;
    /// <summary>The view's downward angle, degrees.</summary>
    public float pitch;
    /// <summary>Width and height of the box kept in view, world units.</summary>
    public Vector2 size;

    public EndingShot(float side, float ahead, float height, float yaw, float pitch, Vector2 size)
    {
        this.side = side; this.ahead = ahead; this.height = height;
        this.yaw = yaw; this.pitch = pitch; this.size = size;
    }

    /// <summary>The point looked at, from the hero's pose.</summary>
    public readonly Vector3 Focus(Transform hero)
    {
        var right = Flat(hero.Right);
        var forward = Flat(hero.Forward);
        return hero.Position + right * side + forward * ahead + new Vector3(0f, height, 0f);
    }

    /// <summary>
    /// The camera's position and angles (pitch, heading, 0) that frame the box for a view with this vertical
    /// field of view and window aspect, in the part of the view below <paramref name="topBand"/> (the share of its
    /// height the HUD's top row covers): the box's centre sits in the middle of that part.
    /// </summary>
    public readonly (Vector3 Position, Vector3 Angles) Frame(Transform hero, float fieldOfView, float aspect, float topBand = 0f)
    {
        var focus = Focus(hero);
        float heading = hero.EulerAngles.Y + yaw;
        var turn = Quat.Euler(pitch, heading, 0f);
        var look = Vector3.Transform(Vec3.Forward, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        float band = Math.Clamp(topBand, 0f, 0.4f);
        float tanV = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float tanH = tanV * MathF.Max(aspect, 0.1f);
        float distance = MathF.Max(size.X * 0.5f / tanH, size.Y * 0.5f / (tanV * (1f - band)));
        // raised along its own up, the camera sees the focus that much below the view's centre
        return (focus - look * distance + up * (band * tanV * distance), new Vector3(pitch, heading, 0f));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
