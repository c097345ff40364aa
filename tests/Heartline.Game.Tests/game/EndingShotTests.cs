using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.game;

/// <summary>An ending's close-up keeps its box, and a point it must show, in the part of the view the HUD leaves free.</summary>
public class EndingShotTests
{
    private const float Fov = 50f;

    /// <summary>Where a world point lands from the framed camera, as shares of the view's half-width and half-height (+1 = right, top edge).</summary>
    private static Vector2 OnScreen((Vector3 Position, Vector3 Angles) frame, Vector3 point, float aspect)
    {
        var turn = Quat.Euler(frame.Angles.X, frame.Angles.Y, 0f);
        var d = point - frame.Position;
        float depth = Vector3.Dot(d, Vector3.Transform(Vec3.Forward, turn));
        float tanV = MathF.Tan(Fov * Mathf.Deg2Rad / 2f);
        return new Vector2(Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, turn)) / depth / (tanV * aspect),
            Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, turn)) / depth / tanV);
    }

    [Theory]
    [InlineData(540f / 960f, 0.12f, 0.19f)]
    [InlineData(1280f / 720f, 0.2f, 0.09f)]
    [InlineData(1f, 0f, 0f)]
    public void The_box_fits_below_the_top_band_right_of_the_gauge_and_its_centre_sits_in_the_middle_of_the_free_part(float aspect, float top, float left)
    {
        using var w = new TestWorld();
        var hero = new GameObject("hero").Transform;
        var shot = new EndingShot(0.4f, 0f, 1f, -12f, 10f, new Vector2(2.4f, 2.8f));
        var frame = shot.Frame(hero, Fov, aspect, top, left);
        var focus = shot.Focus(hero);
        var turn = Quat.Euler(frame.Angles.X, frame.Angles.Y, 0f);
        var up = Vector3.Transform(Vector3.UnitY, turn) * 1.4f;
        var right = Vector3.Transform(Vector3.UnitX, turn) * 1.2f;
        var at = OnScreen(frame, focus, aspect);
        Assert.Equal(left, at.X, 3);
        Assert.Equal(-top, at.Y, 3);
        Assert.True(OnScreen(frame, focus + up, aspect).Y <= 1f - 2f * top + 1e-3f);
        Assert.True(OnScreen(frame, focus - up, aspect).Y >= -1f - 1e-3f);
        Assert.True(OnScreen(frame, focus - right, aspect).X >= -1f + 2f * left - 1e-3f);
        Assert.True(OnScreen(frame, focus + right, aspect).X <= 1f + 1e-3f);
    }

    [Theory]
    [InlineData(1280f / 720f, 0.2f, 0.09f, true)]
    [InlineData(1f, 0.15f, 0.12f, true)]
    [InlineData(540f / 960f, 0.12f, 0.19f, false)] // a tall view has room above the couple
    public void A_point_that_must_show_ends_up_below_the_top_band_and_a_point_already_in_view_changes_nothing(float aspect, float top, float left, bool backsOff)
    {
        using var w = new TestWorld();
        var hero = new GameObject("hero").Transform;
        // the kick at a gate looked at steeply: the missed goal's sign stands 6.5 m behind the couple, 4.4 m up
        var shot = new EndingShot(0.3f, 0f, 1.4f, 0f, 20f, new Vector2(5.2f, 4.4f));
        var sign = new Vector3(0f, 4.4f, 6.5f);
        var plain = shot.Frame(hero, Fov, aspect, top, left);
        var kept = shot.Frame(hero, Fov, aspect, top, left, sign);
        Assert.Equal(backsOff, OnScreen(plain, sign, aspect).Y > 1f - 2f * top - EndingShot.KeepMargin);
        var seen = OnScreen(kept, sign, aspect);
        Assert.True(seen.Y <= 1f - 2f * top - EndingShot.KeepMargin + 1e-3f, $"the sign at {seen.Y} is under the HUD");
        Assert.True(seen.X >= -1f + 2f * left && seen.X <= 1f);
        Assert.Equal(plain.Angles, kept.Angles); // backed off along its line, not turned away from the couple
        Assert.Equal(OnScreen(plain, shot.Focus(hero), aspect).Y, OnScreen(kept, shot.Focus(hero), aspect).Y, 3);

        var near = new Vector3(0f, 1f, 0.5f);
        Assert.Equal(plain.Position, shot.Frame(hero, Fov, aspect, top, left, near).Position);
    }
}
