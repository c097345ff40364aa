using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Curved-road zone: leads the player along an arc about its parent (the bend's centre, whose yaw orients
/// the arc), at the radius he enters with. The first body of any kind uses it up; a collider of the player's body (the
/// girlfriend he carries) counts as him.
/// </summary>
public class TortuousRoad : ScriptBehaviour
{
    public float StartAngle;
    public float EndYAngle = 90f;
    [NonSerialized] private bool IsCollisionEnter;
    private const float ArcStep = 0.1f;
    // the bend's points, sized when the zone wakes: the player walks them off one by one
    [NonSerialized] private List<System.Numerics.Vector3> arc = new();

    protected override void Awake() =>
        arc.Capacity = Api.ArcPointCount(StartAngle * Mathf.Deg2Rad, EndYAngle * Mathf.Deg2Rad, ArcStep);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCollisionEnter) return;
        IsCollisionEnter = true;
        // A girlfriend he carries is part of his body and often reaches the zone a step before him: the
        // player's body arriving is him arriving, or he would walk straight on off the bend.
        var boy = other.GetComponent<Boy>() ?? (other.Body is { } body ? body.GetComponent<Boy>() : null);
        if (boy == null) return;
        var pivot = Transform.Parent;
        if (pivot == null)
        {
            Log.Warning($"TortuousRoad '{Name}': no parent to bend about; the zone turns about itself");
            pivot = Transform;
        }
        var centre = pivot.Position;
        float radius = System.Numerics.Vector3.Distance(boy.Transform.Position, centre);
        Api.GetArcAngle(StartAngle, EndYAngle, centre, radius, ArcStep, pivot.EulerAngles.Y, arc);
        boy.WalkPath(arc);
    }
}
