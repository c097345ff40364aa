using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// How the player steers: a drag's sideways motion, or a steering axis (keys, d-pad, stick) counted as a
/// drag. The hero on foot and the carriers follow the drag through here; the tuning lives here alone.
/// </summary>
public static class Steering
{
    /// <summary>Lane widths a drag across the whole screen moves the hero on foot.</summary>
    public const float LanesPerScreenWidth = 1.25f;

    /// <summary>Seconds a fully deflected steering axis takes to move the hero on foot one lane width.</summary>
    public const float AxisSecondsPerLane = 0.6f;

    /// <summary>Screen widths per second that a fully deflected steering axis counts as (4/3).</summary>
    public const float AxisScreenWidthsPerSecond = 1f / (AxisSecondsPerLane * LanesPerScreenWidth);

    /// <summary>
    /// Follows the drag for one steered thing, which keeps its own drag flag and pointer positions (so a
    /// drag can be handed from one to another). On a press the drag begins at the pointer, and a pointer
    /// held with no drag in progress (one dropped while steering was away) picks it up where it is; while the
    /// pointer is held in a drag, <paramref name="now"/> takes its position, the step is the motion since
    /// <paramref name="last"/>, and last moves up to now; on a release the drag ends. The steering axis
    /// adds its share as if it were a drag. While the game clock stands still (a pause) the pointer is
    /// still followed but nothing steers, so a drag resumes from where the pointer is.
    /// </summary>
    /// <param name="stepX">This frame's sideways step in screen pixels (to the right).</param>
    /// <returns>Whether there is a step this frame: a held drag or a steering axis off centre.</returns>
    public static bool FollowDrag(ref bool dragging, ref Vector3 last, ref Vector3 now, out float stepX)
    {
        var drag = Input.Drag;
        stepX = 0f;
        bool stepped = false;
        // A press begins a drag at the pointer; so does a finger kept down when the drag was dropped (steering
        // taken away by a ride, a gate or a zone): it steers again from where it is now, with no jump.
        if (drag.Started || (drag.Held && !dragging))
        {
            dragging = true;
            last = new Vector3(drag.Position, 0f);
        }
        if (drag.Held && dragging)
        {
            now = new Vector3(drag.Position, 0f);
            stepX = now.X - last.X;
            last = now;
            stepped = true;
        }
        if (drag.Ended) dragging = false;
        float axis = Input.SteerAxis;
        if (axis != 0f)
        {
            stepX += axis * AxisScreenWidthsPerSecond * Screen.Width * Time.DeltaTime;
            stepped = true;
        }
        if (Time.TimeScale == 0f) stepX = 0f;
        return stepped;
    }
}
