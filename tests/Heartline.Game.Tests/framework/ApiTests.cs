/*
 * Checks the curve, arc, direction, distance, plane, value tween and screen helpers of Api against
 * results worked out by hand. The pure vector tests call Api directly. Tests that create objects,
 * tweens or a camera first build a HeadlessDriver and enter it, and the using declarations leave
 * that scope before the driver is disposed. Tween tests move time with Step, so the values
 * reported at each step can be listed exactly. Rounded vectors go through Near, while plain
 * equality marks results that must match to the bit, such as a curve's last point.
 */
using System.Numerics;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Game.Tests.framework;

public class ApiTests
{
    /// <summary>
    /// Compares by straight-line distance with a strict limit, so one tolerance covers the three
    /// axes together. A NaN component fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Start, end and control point do not lie on one line, so a mix-up of the arguments moves the
    /// curve's points. The cubic case takes -M as its second control point.
    /// </summary>
    private static readonly Vector3 S = new(1, 2, 3), E = new(7, -2, 9), M = new(4, 10, 0);

    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(10, 11)]
    public void Curves_hold_n_plus_one_points_from_start_to_exactly_the_end(int n, int count)
    {
        // Both curve builders must obey the same count rule: n = 10 gives 11 points, while n = 0
        // and n = -3 give a single point.
        foreach (var list in new[] { Api.CreatTwoBezierCurve(S, E, M, n), Api.CreatThreeBezierCurve(S, E, M, -M, n) })
        {
            Assert.Equal(count, list.Count);
            // Exact equality: the last entry has to be the given end itself, not a rounded
            // evaluation at t = 1. For n below 1 it is the sole entry, so the start is checked
            // just for n of 1 and up.
            Assert.Equal(E, list[^1]);
            if (n >= 1) Near(S, list[0]);
        }
    }

    [Fact]
    public void Quadratic_curve_takes_the_middle_point_third_and_passes_half_way_between()
    {
        // With n = 2, list[1] is t = 0.5, which weighs start, middle and end by 1/4, 1/2 and 1/4:
        // x = 2.5 + 2.5 = 5 and y = 5. Reading the second argument as the middle point would give
        // (6.25, 2.5, 0).
        var list = Api.CreatTwoBezierCurve(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(5, 10, 0), 2);
        Near(new Vector3(5, 5, 0), list[1]);
    }

    [Fact]
    public void Cubic_curve_at_half_is_the_bezier_point()
    {
        // The end comes second and the two control points follow it. At t = 0.5, x = (0 + 0 + 24 +
        // 8) / 8 = 4 and y = (0 + 24 + 24 + 0) / 8 = 6.
        var list = Api.CreatThreeBezierCurve(Vector3.Zero, new Vector3(8, 0, 0), new Vector3(0, 8, 0), new Vector3(8, 8, 0), 2);
        Near(new Vector3(4, 6, 0), list[1]); // (p0 + 3 p1 + 3 p2 + p3) / 8
    }

    [Fact]
    public void Arching_curve_rises_from_the_start_height()
    {
        // The control point is (5, 10, 0), midway in x and 10 above the start. Index 5 of 11 is t
        // = 0.5, where the control point weighs one half, so the curve reaches y = 5 there.
        var list = Api.CreatBezierCurveFromTwoPoint(Vector3.Zero, new Vector3(10, 0, 0), 10, 10);
        Assert.Equal(11, list.Count);
        Near(new Vector3(5, 5, 0), list[5]);
        Assert.Equal(new Vector3(10, 0, 0), list[10]);

        // control point at the start's height plus offY even when the end is higher: (0, 0, 0)-(0, 4, 0), offY 2
        var up = Api.CreatBezierCurveFromTwoPoint(Vector3.Zero, new Vector3(0, 4, 0), 2, 2);
        // Measuring the offset from the mean height would put the control point at y = 4 and this
        // point at y = 3, so the check tells the two rules apart.
        Near(new Vector3(0, 2, 0), up[1]); // halfway between A = (0,1,0) and B = (0,3,0)
    }

    [Fact]
    public void Arching_curve_between_equal_points_stays_below_the_control_point()
    {
        // Start and end coincide, so the ends have no direction or length between them, yet the
        // list still has n + 1 = 5 points and rises and falls on the spot.
        var p = new Vector3(3, 1, 2);
        var list = Api.CreatBezierCurveFromTwoPoint(p, p, 4, 4);
        Assert.Equal(5, list.Count);
        Near(p, list[0]);
        Near(new Vector3(3, 3, 2), list[2]); // control (3, 5, 2): half way up at t = 0.5
        Assert.Equal(p, list[4]);
    }

    [Fact]
    public void Arc_of_90_degrees_in_steps_of_0_1_has_17_points_and_reverses()
    {
        var c = new Vector3(10, 5, 20);
        // 90 degrees is about 1.5708 radians. Steps of 0.1 give the 16 angles 0 to 1.5, and the
        // exact end is added as the 17th point.
        var arc = Api.GetArcAngle(0, 90, c, 2, 0.1f, 0);
        Assert.Equal(17, arc.Count);
        for (int i = 0; i < 16; i++)
            Near(new Vector3(10 + 2 * MathF.Cos(i * 0.1f), 0, 20 + 2 * MathF.Sin(i * 0.1f)), arc[i]);
        Near(new Vector3(10, 0, 22), arc[16]);
        // The centre has y = 5, yet the points lie at exactly y = 0: the arc takes x and z from
        // the centre and leaves its height out.
        Assert.All(arc, p => Assert.Equal(0f, p.Y));

        // Swapped ends must give the same points in reverse order, bit for bit. Stepping down from
        // 90 degrees would instead give angles such as 1.4708 and fail the equality.
        var back = Api.GetArcAngle(90, 0, c, 2, 0.1f, 0);
        arc.Reverse();
        Assert.Equal(arc, back);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.0004f)]
    [InlineData(-0.0009f)]
    public void Arc_steps_below_a_thousandth_use_a_thousandth(float theta)
    {
        // A step of zero or less could not advance from 0 to 0.01, so the step has a floor of
        // 0.001. That makes about ten steps, and the count may be 11 or 12 because float rounding
        // decides whether a step lands just short of the end.
        var arc = Api.GetArc(0, 0.01f, Vector3.Zero, 1, theta, 0);
        Assert.InRange(arc.Count, 11, 12); // 0, 0.001, ..., then the exact end
        Near(new Vector3(MathF.Cos(0.01f), 0, MathF.Sin(0.01f)), arc[^1]);
    }

    [Fact]
    public void Arc_with_equal_ends_is_one_point_and_the_offset_turns_it_back()
    {
        // The last argument is subtracted from the angle: 1 - 1 = 0 radians puts the point on +x
        // at radius 3. Without the offset it would be near (1.62, 0, 2.52).
        var one = Api.GetArc(1, 1, Vector3.Zero, 3, 0.1f, 1);
        Assert.Single(one);
        Near(new Vector3(3, 0, 0), one[0]);
    }

    /// <summary>
    /// Each row holds the heading, the target relative to the object, and the two expected answers.
    /// The horizontal answer tells where the object lies as seen from the target, so a target to
    /// the right gives Left. The vertical one is Up for a target ahead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Api.Direction, Api.Direction> Sides => new()
    {
        // heading 0: forward +z, right +x
        { new Vector3(0, 0, 0), new Vector3(1, 0, 5), Api.Direction.Left, Api.Direction.Up },
        { new Vector3(0, 0, 0), new Vector3(-1, 0, 5), Api.Direction.Right, Api.Direction.Up },
        { new Vector3(0, 0, 0), new Vector3(0, 0, 5), Api.Direction.Center, Api.Direction.Up },
        { new Vector3(0, 0, 0), new Vector3(3, 0, 0), Api.Direction.Left, Api.Direction.Center },
        { new Vector3(0, 0, 0), new Vector3(0, 0, -2), Api.Direction.Center, Api.Direction.Down },
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), Api.Direction.Center, Api.Direction.Center },
        // heading 90: forward +x, right −z
        { new Vector3(0, 90, 0), new Vector3(4, 0, -1), Api.Direction.Left, Api.Direction.Up },
        { new Vector3(0, 90, 0), new Vector3(-4, 0, 1), Api.Direction.Right, Api.Direction.Down },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Side_and_front_tests(Vector3 euler, Vector3 relTarget, Api.Direction side, Api.Direction front)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var o = new GameObject("o").Transform;
        // The object stands away from the origin, so code that used the target's world position
        // instead of the difference would fail. For heading 90 and offset (4, 0, -1), the forward
        // part is 4 (Up) and the right part is 1 (Left).
        o.Position = new Vector3(2, 1, -3);
        o.EulerAngles = euler;
        var target = o.Position + relTarget;
        Assert.Equal(side, Api.GetHorizontalDirection(o, target));
        Assert.Equal(front, Api.GetVerticalDirection(o, target));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(-120f)]
    public void Horizontal_distance_is_the_offset_along_the_right_axis_at_any_heading(float heading)
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var o = new GameObject("o").Transform;
        o.Position = new Vector3(5, 2, 5);
        o.EulerAngles = new Vector3(0, heading, 0);
        // The distance is signed: +3 to the right, -2 to the left. The added height and forward
        // parts are at right angles to the right axis and must not change it at any of the
        // headings.
        Assert.Equal(3f, Api.GetHorizontalDis(o, o.Position + o.Right * 3 + Vector3.UnitY * 4), 3);
        Assert.Equal(-2f, Api.GetHorizontalDis(o, o.Position - o.Right * 2 + o.Forward * 6), 3);
        Assert.Equal(0f, Api.GetHorizontalDis(o, o.Position + o.Forward * 6), 3);
        Assert.Equal(0f, Api.GetHorizontalDis(o, o.Position + Vector3.UnitY * 9), 5);
    }

    [Theory]
    [InlineData(1, 0, 0, 1, 0, 0, 360)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(0, 0, 0, 1, 0, 0, 360)]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 0, -1, 0, 270)]
    public void Angle_360_cases(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // The turn from the first vector to the second is counted from +x toward +y, so -y is 270
        // and not 90. Equal directions give 360 rather than 0, and so does a zero first vector.
        Assert.Equal(expected, Api.Angle_360(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void DirFromX_measures_from_plus_x()
    {
        // Follows the same convention as Angle_360 with +x as the first vector, so +x itself reads
        // 360 and not 0.
        Assert.Equal(360f, Api.DirFromX(Vector3.UnitX), 3);
        Assert.Equal(270f, Api.DirFromX(-Vector3.UnitY), 3);
        Assert.Equal(45f, Api.DirFromX(new Vector3(1, 1, 0)), 3);
    }

    [Fact]
    public void VectorRotate_turns_roll_then_pitch_then_yaw()
    {
        // The angles are passed as pitch, yaw, roll. A yaw of 90 takes +z to +x, and a pitch of 90
        // takes +z to -y. With yaw before roll, the last case would end at (0, 0, -1) instead of
        // (0, 1, 0).
        Near(new Vector3(1, 0, 0), Api.VectorRotate(Vector3.UnitZ, 0, 90, 0));
        Near(new Vector3(0, -1, 0), Api.VectorRotate(Vector3.UnitZ, 90, 0, 0));
        // roll first: +x rolled to +y, then yaw leaves +y alone
        Near(new Vector3(0, 1, 0), Api.VectorRotate(Vector3.UnitX, 0, 90, 90));
    }

    [Fact]
    public void Point_and_line_measures()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(10, 0, 0);
        // The point is exactly 5 away (3-4-5), so the boundary counts as inside. The next one, at
        // about 5.008, does not.
        Assert.True(Api.PointIsInCircle(new Vector3(0, 3, 4), a, 5));
        Assert.False(Api.PointIsInCircle(new Vector3(0, 3, 4.01f), a, 5));
        Near(new Vector3(15, 0, 0), Api.Point2lineVerticalPoint(new Vector3(15, 4, 0), a, b)); // not clamped
        // Equal ends define no direction to project on, so the foot is that end point and not NaN.
        Assert.Equal(a, Api.Point2lineVerticalPoint(new Vector3(3, 3, 3), a, a));
        Assert.True(Api.PointIsInLine(new Vector3(4, 0, 0), a, b));
        Assert.False(Api.PointIsInLine(new Vector3(11, 0, 0), a, b));
        // Measured to the endless line: the nearest end is about 6.4 away, but the answer is 4.
        // PointIsInLine above does stop at the ends.
        Assert.Equal(4f, Api.DisPoint2Line(new Vector3(15, 4, 0), a, b), 4);
        // These decimals have no exact binary form, so rounding can creep into the intermediate
        // values. The result must still be exactly 0, and a NaN would fail.
        Assert.Equal(0f, Api.DisPoint2Line(new Vector3(0.3f, 0, 0), new Vector3(0.1f, 0, 0), new Vector3(0.7f, 0, 0)));
        Assert.Equal(5f, Api.DisPoint2Line(new Vector3(3, 4, 0), a, a), 4);
        Assert.True(Api.LineIsInCircle(a, b, new Vector3(5, 2, 0), 2));
        Assert.False(Api.LineIsInCircle(a, b, new Vector3(5, 2.5f, 0), 2));
        Assert.True(Api.LineIsInCircle(a, b, new Vector3(-1, 0, 0), 1.5f)); // an end inside
        // The endless line is 1 away, within the radius of 1.5, but the nearest end is about 2.24
        // away. The test is against the segment, so the answer is false.
        Assert.False(Api.LineIsInCircle(a, b, new Vector3(12, 1, 0), 1.5f)); // foot beyond the end
    }

    [Fact]
    public void Plane_measures()
    {
        var p1 = new Vector3(0, 0, 0);
        var p2 = new Vector3(1, 0, 0);
        var p3 = new Vector3(0, 0, 1);
        // cross((1,0,0), (0,0,1)) = (0,−1,0): positive below
        Assert.Equal(-2f, Api.DisPoint2Surface2(new Vector3(5, 2, 5), p1, p2, p3), 4);
        // Three points on one line give a zero normal. The distance is then defined as 0 instead
        // of a division by zero length.
        Assert.Equal(0f, Api.DisPoint2Surface2(new Vector3(5, 2, 5), p1, p2, new Vector3(2, 0, 0))); // collinear
        Assert.Equal(3f, Api.DisPoint2Surface2(new Vector3(9, 3, 1), new Plane(Vector3.UnitY, 0)), 4);
        Assert.Equal(2f, Api.DisPoint2Surface(new Vector3(3, 0, 0), 1, 0, 0, -1), 4);
        // the plane x + z = 1 through three points (normal with an x part, z1 ≠ z2)
        Assert.Equal(MathF.Sqrt(0.5f), Api.DisPoint2Surface(new Vector3(1, 5, 1), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 1)), 4);
        Assert.Equal(90f, Api.SurfaceAngle(new Plane(Vector3.UnitY, 0), new Plane(Vector3.UnitX, 3)), 3);
        // The same three points in another order flip the normal, so the angle is 180 and not 0:
        // the order of the points matters.
        Assert.Equal(180f, Api.SurfaceAngle(p1, p2, p3, p1, p3, p2), 3);
    }

    [Fact]
    public void Int_value_tween_reports_rounded_values_and_completes()
    {
        // An eighth of a second is exact in binary, so the summed time has no drift and 16 steps
        // are exactly 2 seconds.
        using var d = new HeadlessDriver { StepSeconds = 0.125f };
        using var current = d.Enter();
        var owner = new GameObject("pickup");
        var seen = new List<int>();
        int done = 0;
        Api.ValueToValue(owner, 0, -1, 2f, seen.Add, () => done++, Ease.Linear);
        d.Step(16);
        // Step k gives -k/16. Step 8 is -0.5, which rounds to the even number 0, and step 9 is
        // -0.5625, which rounds to -1. Rounding halves away from zero would move the change one
        // step earlier.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, -1, -1, -1, -1, -1, -1, -1, -1 }, seen);
        Assert.Equal(1, done);

        // a love payout of 5 over 1 s: each step's difference is applied, summing to exactly 5
        seen.Clear();
        Api.ValueToValue(owner, 0, 5, 1f, seen.Add, null, Ease.Linear);
        d.Step(10);
        // The raw values are 0.625, 1.25, 1.875, 2.5, 3.125, 3.75, 4.375 and 5, and 2.5 rounds to
        // 2. Ten steps ran but the tween lasts eight, so the last two report nothing.
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 4, 4, 5 }, seen);
    }

    [Fact]
    public void Float_value_tween_with_absent_callbacks()
    {
        using var d = new HeadlessDriver { StepSeconds = 0.125f };
        using var current = d.Enter();
        var owner = new GameObject("pickup");
        Api.ValueToValue(owner, 0f, 1f, 0.5f, null, null, Ease.Linear);
        // A tween without callbacks still runs and counts as active until its 0.5 seconds, four
        // steps, are over.
        Assert.Equal(1, Tween.ActiveCount);
        d.Step(4);
        Assert.Equal(0, Tween.ActiveCount);

        int done = 0;
        Api.ValueToValue(owner, 0f, 1f, 0.5f, null, () => done++, Ease.Linear);
        d.Step(3);
        Assert.Equal(0, done);
        d.Step(1);
        Assert.Equal(1, done);

        var values = new List<float>();
        Api.ValueToValue(owner, 2f, 4f, 0.5f, values.Add, null, Ease.OutQuad);
        d.Step(4);
        // OutQuad is 1 - (1 - t)², so t = 0.25 gives 0.4375 and 2 + 2 * 0.4375 = 2.875. The four
        // values are exact in binary, so no tolerance is needed.
        Assert.Equal(new[] { 2.875f, 3.5f, 3.875f, 4f }, values);
    }

    /// <summary>
    /// Must be called inside an entered world. The camera stands 10 units back on z and, unrotated,
    /// looks along +z at the origin.
    /// </summary>
    private static Camera MainCamera()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void Mouse_position_is_the_ray_hit_nudged_toward_minus_z()
    {
        using var d = new HeadlessDriver();
        using var current = d.Enter();
        Assert.Equal(Vector3.Zero, Api.GetMousePosition()); // no camera
        MainCamera();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        d.PointerMove(new Vector2(540, 960));
        // The box is 2 wide around the origin, so the ray down the camera's axis hits its face at
        // z = -1. The result is moved 0.01 further toward the camera.
        Near(new Vector3(0, 0, -1.01f), Api.GetMousePosition());
        d.PointerMove(new Vector2(5, 5)); // off the box
        Assert.Equal(Vector3.Zero, Api.GetMousePosition());
    }

    [Fact]
    public void World_to_UI_and_back_through_the_cameras()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var cam = MainCamera();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var panelGo = new GameObject("panel");
        panelGo.Transform.SetParent(canvasGo.Transform, false);
        var panel = panelGo.AddComponent<RectTransform>();
        // With both anchors at the canvas corner, anchoredPosition counts from that corner, so the
        // expected local point is the screen point minus (200, 300).
        panel.anchorMin = panel.anchorMax = Vector2.Zero;
        panel.anchoredPosition = new Vector2(200, 300);
        panel.sizeDelta = new Vector2(100, 100);

        var world = new Vector3(1, 2, 0);
        var screen = cam.WorldToScreenPoint(world);
        var local = Api.GetUGUIPosByWorldPos(null, panelGo.Transform, world);
        Near(new Vector3(screen.X - 200, screen.Y - 300, 0), new Vector3(local, 0), 1e-2f);

        Assert.Equal(Vector2.Zero, Api.GetUGUIPosByWorldPos(null, new GameObject("plain").Transform, world)); // no rectangle

        // The middle of the view maps onto the camera's axis, 1 unit in front of it: -10 + 1 = -9.
        Near(new Vector3(0, 0, -9), Api.GetWorldPosByUGUI(null, new Vector3(540, 960, 0), panel));
        // back from the screen: on the camera's ray toward the point, 1 unit deep along the view (which looks down +z)
        var back = Api.GetWorldPosByUGUI(null, new Vector3(screen.X, screen.Y, 0), null);
        var ray = world - cam.Transform.Position;
        // Dividing by ray.Z scales the ray (1, 2, 10) to (0.1, 0.2, 1), so the expected point is
        // (0.1, 0.2, -9). The depth of 1 counts along the view axis, not along the slanted ray.
        Near(cam.Transform.Position + ray / ray.Z, back, 1e-3f);
    }
}
