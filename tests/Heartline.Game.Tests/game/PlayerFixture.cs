using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>Small scenes built in code: a lane zone with its two markers, and a bare player.</summary>
internal static class PlayerFixture
{
    /// <summary>A lane zone whose markers stand at x = left and x = right, facing along +z (right axis +x).</summary>
    public static PosLimit Lane(float left, float right, float z = 0f, bool makeCurrent = true, float leftLimit = 0f, float rightLimit = 0f)
    {
        var zone = new GameObject("PosLimit");
        zone.SetActive(false);
        var l = new GameObject("Left"); l.Transform.SetParent(zone.Transform); l.Transform.Position = new Vector3(left, 0, z);
        var r = new GameObject("Right"); r.Transform.SetParent(zone.Transform); r.Transform.Position = new Vector3(right, 0, z);
        var limit = zone.AddComponent<PosLimit>();
        limit.leftPos = l.Transform;
        limit.rightPos = r.Transform;
        limit.leftLimit = leftLimit;
        limit.rightLimit = rightLimit;
        zone.SetActive(true);
        if (makeCurrent) PosLimit.Inst = limit;
        return limit;
    }

    /// <summary>A player with no skins or controller, standing at a point and facing a heading.</summary>
    public static Boy Boy(Vector3 at = default, float heading = 0f, bool walking = true)
    {
        var go = new GameObject("Boy");
        go.SetActive(false);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, heading, 0);
        var boy = go.AddComponent<Boy>();
        go.SetActive(true);
        if (walking) boy.StartGame();
        return boy;
    }
}
