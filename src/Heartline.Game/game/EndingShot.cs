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
    /// height the HUD's top row covers) and right of <paramref name="leftBand"/> (the share of its width the love
    /// gauge covers): the box's centre sits in the middle of that part. When a point must show
    /// too (<paramref name="keep"/>: the sign of the gate that was missed), the camera backs off along its line
    /// until the point is inside that part with a margin.
    /// </summary>
    public readonly (Vector3 Position, Vector3 Angles) Frame(Transform hero, float fieldOfView, float aspect, float topBand = 0f, float leftBand = 0f, Vector3? keep = null)
    {
        var focus = Focus(hero);
        float heading = hero.EulerAngles.Y + yaw;
        var turn = Quat.Euler(pitch, heading, 0f);
        var look = Vector3.Transform(Vec3.Forward, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        float band = Math.Clamp(topBand, 0f, 0.4f), side = Math.Clamp(leftBand, 0f, 0.4f);
        float tanV = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float tanH = tanV * MathF.Max(aspect, 0.1f);
        float distance = MathF.Max(size.X * 0.5f / (tanH * (1f - side)), size.Y * 0.5f / (tanV * (1f - band)));
        // raised along its own up and moved along its left, the camera sees the focus that much below and
        // right of the view's centre
        Vector3 At(float d) => focus - look * d + up * (band * tanV * d) - right * (side * tanH * d);
        var position = At(distance);
        if (keep is { } point)
        {
            // backing off brings every point toward the focus on screen, so this ends; the cap guards odd poses
            for (int i = 0; i < 40 && !Shows(point - position, look, up, right, tanV, tanH, band, side); i++)
                position = At(distance *= 1.06f);
        }
        return (position, new Vector3(pitch, heading, 0f));
    }

    /// <summary>Share of the view's half-height or half-width kept free around a point that must show.</summary>
    public const float KeepMargin = 0.06f;

    private static bool Shows(Vector3 d, Vector3 look, Vector3 up, Vector3 right, float tanV, float tanH, float band, float side)
    {
        float depth = Vector3.Dot(d, look);
        if (depth <= 0f) return false;
        float y = Vector3.Dot(d, up) / (depth * tanV), x = Vector3.Dot(d, right) / (depth * tanH);
        // from -1 at the bottom (left) to 1 at the top (right); the HUD takes the top 2·band and the left 2·side
        return y <= 1f - 2f * band - KeepMargin && y >= -1f + KeepMargin
            && x >= -1f + 2f * side + KeepMargin && x <= 1f - KeepMargin;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
