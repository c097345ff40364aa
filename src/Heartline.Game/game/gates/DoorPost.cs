using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The post between a choice gate's doors is solid: walking up to it the hero is eased off it to the side he is
/// on, along a wedge that reaches its full width before he gets there, so he and a girlfriend at his side pass
/// one door together and never through the post. Until the wedge is full he can still steer across to the
/// other door; beside the post he cannot. Its trigger volume covers the approach: only while he is
/// inside does his step go through <see cref="KeepClear"/>.
/// </summary>
public sealed class DoorPost : ScriptBehaviour
{
    /// <summary>The post's radius on the ground, with a little air.</summary>
    public float radius = 0.2f;
    /// <summary>Metres before the post where the wedge begins.</summary>
    public float approach = 3f;
    /// <summary>Metres from the post, before and past it, over which the wedge has its full width.</summary>
    public float full = 0.9f;
    /// <summary>A girl walking at his side, about her middle.</summary>
    public float girlRadius = 0.3f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<Boy>() is { } boy) boy.nearPost = this;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<Boy>() is { } boy && boy.nearPost == this) boy.nearPost = null;
    }

    /// <summary>His step, changed so that he (with a girl at his side) stays clear of the post.</summary>
    public Vector3 KeepClear(Boy boy, Vector3 step, float bodyRadius)
    {
        var at = Transform.Position;
        var across = Vec3.Normalized(Transform.Right);
        var now = boy.Transform.Position - at;
        var next = now + step;
        float share = Share(Vector3.Dot(next, Vec3.Normalized(Transform.Forward)));
        if (share <= 0f) return step;
        float side0 = Vector3.Dot(now, across), side1 = Vector3.Dot(next, across);
        // the side he is on holds; exactly in line, the side he steers to, else the kinder door
        float side = side0 > 0f ? 1f : side0 < 0f ? -1f : side1 > 0f ? 1f : side1 < 0f ? -1f : KinderSide();
        // short of the post itself he may still cross over to the other door; the wedge then eases him on
        if (share < 1f && side * (side1 - side0) < 0f) return step;
        var (left, right) = Reach(boy, across, bodyRadius);
        float clear = (radius + (side > 0f ? left : right)) * share;
        if (side * side1 >= clear) return step;
        return step + across * (side * clear - side1);
    }

    /// <summary>
    /// The side of the better door (right on a tie). Only a hero who has not steered since he was put on the
    /// middle line (a ride's drop-off) arrives exactly in line; walking straight on never cost him a door.
    /// </summary>
    private float KinderSide()
    {
        var gate = GetComponentInParent<DoorChange>();
        int left = gate?.LeftDoor?.loveValue ?? 0, right = gate?.RightDoor?.loveValue ?? 0;
        return left > right ? -1f : 1f;
    }

    /// <summary>How much of the clearance holds where he will be: 0 far from the post along the track, 1 beside it.</summary>
    private float Share(float along)
    {
        float d = MathF.Abs(along); // either way through: a gate turned round works the same
        if (d >= approach) return 0f;
        if (d <= full) return 1f;
        return (approach - d) / (approach - full);
    }

    /// <summary>How far the couple reaches to his left and right of his middle, across the gate.</summary>
    private (float left, float right) Reach(Boy boy, Vector3 across, float bodyRadius)
    {
        float left = bodyRadius, right = bodyRadius;
        if (boy.girl is { } girl && girl.Transform.IsChildOf(boy.Transform))
        {
            float x = Vector3.Dot(girl.Transform.Position - boy.Transform.Position, across);
            right = MathF.Max(right, x + girlRadius);
            left = MathF.Max(left, -x + girlRadius);
        }
        return (left, right);
    }
}
