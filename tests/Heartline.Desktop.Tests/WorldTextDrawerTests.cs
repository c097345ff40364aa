using System.Numerics;
using Heartline.Desktop.Rendering;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

public class WorldTextDrawerTests
{
    [Theory]
    // (text centre, does it cover the hero?) seen from behind and above him, as the game's camera follows
    [InlineData(0f, 3.4f, -3f, true)]    // a value 3 m ahead of the camera, across the line of sight
    [InlineData(0f, 1.6f, -1.8f, true)]  // a door's value he has just walked through
    [InlineData(2.5f, 3.4f, -3f, false)] // beside him on screen
    [InlineData(0f, 2.3f, 0f, false)]    // his own word over his head
    [InlineData(0f, 1.5f, 4f, false)]    // a gate ahead of him: he stands in front of it
    [InlineData(0f, 6.5f, -8f, false)]   // behind the camera
    public void Only_a_text_well_in_front_of_the_hero_and_over_his_figure_on_screen_covers_him(float x, float y, float z, bool covers)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var camPos = new Vector3(0f, 6f, -6.4f);
        var subject = new Vector3(0f, 1f, 0f);
        var cam = new GameObject("cam").Transform;
        cam.Position = camPos;
        cam.EulerAngles = new Vector3(MathF.Atan2(5f, 6.4f) * Mathf.Rad2Deg, 0f, 0f);
        float subjectDepth = Vector3.Dot(subject - camPos, cam.Forward);
        var extent = new Vector2(0.75f, 0.68f); // a two-digit goal on a gate's sign
        Assert.Equal(covers, WorldTextDrawer.Covers(new Vector3(x, y, z), extent, subject, subjectDepth, camPos, cam.Right, cam.Up, cam.Forward));
    }

    [Fact]
    public void A_text_is_lifted_off_its_board_by_more_than_a_tilted_quad_leans_into_it()
    {
        // a 0.68 m goal on a board 0.06 m behind it, looked down on at 40° or seen 40° from the side
        var goal = new Vector2(0.75f, 0.68f);
        float lean = 0.5f * MathF.Max(goal.X, goal.Y) * MathF.Sin(40f * Mathf.Deg2Rad);
        Assert.True(WorldTextDrawer.LiftToward(goal) - 0.06f > lean);
        // the hero's word is not lifted through the half-metre beam of a gate he has just walked under
        Assert.True(WorldTextDrawer.LiftToward(new Vector2(1.1f, 0.42f)) < 0.3f);
    }
}
