/*
 * Checks how window size, anchors, pivots and transforms turn into screen rectangles, and in what
 * order a canvas draws its elements. Each test enters a headless driver before building a canvas,
 * since the scale follows that driver's window, then creates elements through the UiFixture
 * helpers and reads the computed values at once, without stepping a frame. The helpers place an
 * element in canvas units from its parent's lower-left corner, so the expected screen numbers are
 * those units times the scale: 1 in the default window, 0.5 at 540 × 960.
 */
using System.Numerics;
using static Heartline.Engine.Tests.UI.UiFixture;

namespace Heartline.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The reference design is 1080 × 1920, so a 1080 × 960 window has a width ratio of 1 and a
    /// height ratio of 0.5, and match slides from the first (0) to the second (1). At 540 × 960
    /// both ratios are 0.5, so match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]      // match width: a wide window keeps the width ratio
    [InlineData(1080, 960, 1f, 0.5f)]    // match height
    [InlineData(1080, 960, 0.5f, 0.70710677f)] // halfway in log space: sqrt(1 × 0.5)
    public void Scale_factor_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        using var driver = new HeadlessDriver(screenWidth: w, screenHeight: h);
        using var current = driver.Enter();
        var canvas = NewCanvas();
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is the window measured in canvas units: 1080 × 960 at scale 0.5 gives
        // 2160 × 1920.
        Assert.Equal(new Vector2(w, h) / expected, canvas.Size);
    }

    [Fact]
    public void Rectangles_follow_anchors_pivot_and_canvas_scale()
    {
        using var world = new HeadlessDriver(screenWidth: 540, screenHeight: 960); // scale 0.5
        using var current = world.Enter();
        var canvas = NewCanvas();

        var go = new GameObject("topRight");
        go.Transform.SetParent(canvas.Transform, false);
        var topRight = go.AddComponent<RectTransform>();
        topRight.anchorMin = topRight.anchorMax = Vector2.One;
        topRight.pivot = Vector2.One;
        topRight.anchoredPosition = new Vector2(-20, -40);
        topRight.sizeDelta = new Vector2(200, 100);
        // The pivot, here the top-right corner, lands 10 and 20 pixels in from the window's
        // corner, at (530, 940); the 100 × 50 pixel size extends left and down from it to (430,
        // 890).
        Assert.Equal(new Rect(540 - 10 - 100, 960 - 20 - 50, 100, 50), topRight.ScreenRect);

        // Stretched across the parent with a 10-unit inset on each side.
        var fill = Rect("fill", topRight, default, new Vector2(-20, -20));
        // With the anchors at opposite corners, sizeDelta is added to the parent's size: 200 - 20
        // by 100 - 20 is 180 × 80 units, or 90 × 40 pixels.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.anchoredPosition = Vector2.Zero;
        Assert.Equal(new Rect(430 + 5, 890 + 5, 90, 40), fill.ScreenRect);
        // LocalRect ignores the canvas scale and is measured from the pivot, so a centred pivot
        // puts its corner at minus half the size.
        Assert.Equal(new Rect(-90, -40, 180, 80), fill.LocalRect);
        Assert.Equal(new Vector2(10, 10), fill.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), fill.OffsetMax);
    }

    [Fact]
    public void Local_scale_scales_the_subtree_around_the_pivot()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var parent = Rect("p", canvas, new Vector2(500, 500), new Vector2(200, 200));
        var child = Rect("c", parent, new Vector2(150, 100), new Vector2(50, 50)); // 50 right of the parent's centre
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(300, 300, 400, 400), parent.ScreenRect);
        // Scaling around the parent's pivot at (500, 500) doubles the child's offset from 50 to
        // 100 as well as its size.
        Assert.Equal(new Rect(500 + 100 - 50, 500 - 50, 100, 100), child.ScreenRect);

        // A tween of the Transform's local position moves the element on top of its layout.
        parent.Transform.LocalPosition = new Vector3(0, 30, 0);
        // The offset is not multiplied by the parent's own scale: both rectangles rise by 30, not
        // 60.
        Assert.Equal(new Rect(300, 330, 400, 400), parent.ScreenRect);
        Assert.Equal(new Rect(550, 480, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void Screen_and_local_points_convert_both_ways()
    {
        using var world = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var current = world.Enter();
        var canvas = NewCanvas();
        var bar = Rect("bar", canvas, new Vector2(540, 960), new Vector2(100, 400));
        // The bar's centre is at (270, 480) on screen; the offset of (25, -100) pixels divided by
        // the scale of 0.5 gives (50, -200) units from the pivot.
        Assert.True(bar.ScreenPointToLocalPoint(new Vector2(270 + 25, 480 - 100), out var local));
        Assert.Equal(new Vector2(50, -200), local);
        Assert.Equal(new Vector2(295, 380), bar.LocalPointToScreenPoint(local));
        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(bar, new Vector2(270, 480), null, out var centre));
        Assert.Equal(Vector2.Zero, centre);

        // With no canvas above it the element has no screen position, so the conversion reports
        // false and the rectangle is the default one.
        var loose = new GameObject("loose").AddComponent<RectTransform>();
        Assert.False(loose.ScreenPointToLocalPoint(Vector2.Zero, out _));
        Assert.Equal(default, loose.ScreenRect);
    }

    [Fact]
    public void Goal_marker_placed_by_anchored_3d_position_moves_up_the_bar()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var bar = Rect("progresss", canvas, new Vector2(540, 1500), new Vector2(60, 500));
        var marker = Rect("kedu", bar, default, new Vector2(80, 8));
        marker.anchorMin = marker.anchorMax = new Vector2(0.5f, 0f);
        marker.anchoredPosition = new Vector2(3, 0);
        float height = bar.sizeDelta.Y;
        // The cast keeps 60 / 100 from being an integer division, which would give 0; 500 × 0.6 is
        // 300. X is read back so that only the height changes.
        marker.AnchoredPosition3D = new Vector3(marker.AnchoredPosition3D.X, height * (60 / (float)100), 0);
        Assert.Equal(new Vector3(3, 300, 0), marker.AnchoredPosition3D);
        Assert.Equal(new Vector2(543, 1250 + 300), marker.ScreenPosition);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_as_written_and_drawn_within_0_to_1(float written, float drawn)
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var image = ImageAt("progresss", NewCanvas(), new Vector2(100, 100), new Vector2(50, 200));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Vertical;
        image.fillAmount = written;
        // Assert.Equal treats NaN as equal to itself, so the NaN row can check that the written
        // value is kept.
        Assert.Equal(written, image.fillAmount);
        Assert.Equal(drawn, image.VisibleFillAmount);
        Assert.Equal(new Rect(0, 0, 1, drawn), image.FilledPortion);
    }

    [Fact]
    public void Draw_list_is_hierarchy_order_with_group_alpha_and_skips_hidden_objects()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var back = ImageAt("back", canvas, new Vector2(100, 100), new Vector2(50, 50));
        var panel = Rect("panel", canvas, new Vector2(500, 500), new Vector2(300, 300));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var icon = ImageAt("icon", panel, new Vector2(150, 150), new Vector2(20, 20));
        // Added after the icon yet expected before it in the list, because an object's own graphic
        // is drawn before those of its children.
        var label = panel.GameObject.AddComponent<Text>(); // a graphic on the group's own object
        var hidden = ImageAt("hidden", canvas, new Vector2(10, 10), new Vector2(5, 5));
        hidden.GameObject.SetActive(false);
        var front = ImageAt("front", canvas, new Vector2(100, 100), new Vector2(50, 50));

        var items = new List<UIDrawItem>();
        canvas.GetDrawList(items);
        Assert.Equal(new Component[] { back, label, icon, front }, items.Select(i => i.Element).ToArray());
        Assert.Equal(new[] { 1f, 0.5f, 0.5f, 1f }, items.Select(i => i.Alpha).ToArray());
        Assert.Equal(new Rect(490, 490, 20, 20), items[2].ScreenRect);
    }
}
