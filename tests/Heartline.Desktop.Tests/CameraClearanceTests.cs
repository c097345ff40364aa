/*
 * Checks what CameraClearance treats as being in the way between a camera and its subject. View
 * and Box build the objects inside a headless engine world, and the tests ask the clearance made
 * from that camera about single boxes. The driver must be entered before the first object is made.
 */
using System.Numerics;
using Heartline.Desktop.Rendering;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

public class CameraClearanceTests
{
    private static Engine.Camera View(Vector3 at, Vector3? subject)
    {
        var go = new GameObject("cam");
        go.Transform.Position = at;
        var cam = go.AddComponent<Engine.Camera>();
        cam.subject = subject;
        return cam;
    }

    /// <summary>
    /// The size lives in the transform's scale, so the half extents the tests pass stay at 0.5 for
    /// each box.
    /// </summary>
    private static Transform Box(Vector3 at, Vector3 scale, float yaw = 0f)
    {
        var go = new GameObject("box");
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.Transform.LocalScale = scale;
        return go.Transform;
    }

    [Theory]
    // (box centre, box scale, in the way?)
    [InlineData(0f, 3.7f, -3f, 2.2f, 1.2f, 0.2f, true)]    // a gate's sign board across the line of sight
    [InlineData(0f, 4.4f, -3f, 0.3f, 0.3f, 0.3f, false)]   // a small thing well above the line
    [InlineData(3.4f, 1.45f, -3f, 0.5f, 2.9f, 0.5f, false)] // a pillar beside the track
    [InlineData(0f, 1.0f, 0f, 0.6f, 2f, 0.6f, false)]       // the hero himself: the line stops short of him
    [InlineData(0.2f, 6.1f, -6.3f, 1f, 1f, 1f, true)]       // a ring passing through the camera (not drawn at all)
    public void What_stands_between_the_camera_and_the_hero_or_on_the_camera_is_in_the_way(
        float x, float y, float z, float sx, float sy, float sz, bool blocks)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        // The line falls from height 6 at z -6.4 to height 1 at z 0. At z -3 it is at about 3.34,
        // inside the sign board's 3.1 to 4.3.
        var cam = View(new Vector3(0, 6, -6.4f), new Vector3(0, 1, 0));
        var box = Box(new Vector3(x, y, z), new Vector3(sx, sy, sz));
        var clear = CameraClearance.For(cam);
        // Half the diagonal of the scaled box, the radius of the sphere around it.
        float radius = new Vector3(sx, sy, sz).Length() * 0.5f;
        Assert.Equal(blocks, clear.Blocks(box, box.Position, radius, new Vector3(0.5f)));
    }

    [Fact]
    public void A_shape_on_the_camera_is_not_drawn_and_one_across_the_line_is_faded()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var cam = View(new Vector3(0, 6, -6.4f), new Vector3(0, 1, 0));
        var clear = CameraClearance.For(cam);
        var onCamera = Box(new Vector3(0.2f, 6.1f, -6.3f), Vector3.One);
        var sign = Box(new Vector3(0, 3.7f, -3f), new Vector3(2.2f, 1.2f, 0.2f));
        // The radii are half diagonals rounded up: 0.866 for the unit cube, 1.257 for the sign.
        Assert.Equal(0f, clear.Visibility(onCamera, onCamera.Position, 0.87f, new Vector3(0.5f)));
        Assert.Equal(CameraClearance.FadedAlpha, clear.Visibility(sign, sign.Position, 1.3f, new Vector3(0.5f)));
    }

    [Fact]
    public void Without_a_subject_nothing_is_faded()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var cam = View(new Vector3(0, 6, -6.4f), null);
        // The same sign that blocks the view when the camera has a subject.
        var box = Box(new Vector3(0, 3.7f, -3f), new Vector3(2.2f, 1.2f, 0.2f));
        Assert.False(CameraClearance.For(cam).Blocks(box, box.Position, 1.3f, new Vector3(0.5f)));
    }
}
