using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.game;

/// <summary>An ending's close-up keeps its box in the part of the view the HUD's top row leaves free.</summary>
public class EndingShotTests
{
    [Theory]
    [InlineData(540f / 960f, 0.12f)]
    [InlineData(1280f / 720f, 0.2f)]
    [InlineData(1f, 0f)]
    public void The_box_fits_below_the_top_band_and_its_centre_sits_in_the_middle_of_the_free_part(float aspect, float band)
    {
        using var w = new TestWorld();
        var hero = new GameObject("hero").Transform;
        var shot = new EndingShot(0.4f, 0f, 1f, -12f, 10f, new Vector2(2.4f, 2.8f));
        const float fov = 50f;
        var (at, angles) = shot.Frame(hero, fov, aspect, band);
        var turn = Quat.Euler(angles.X, angles.Y, 0f);
        var look = Vector3.Transform(Vec3.Forward, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var d = shot.Focus(hero) - at;
        float depth = Vector3.Dot(d, look);
        float tanV = MathF.Tan(fov * Mathf.Deg2Rad / 2f);
        // where the focus and the box's top and bottom land, as a share of the view's half-height (+1 = top edge)
        float focusY = Vector3.Dot(d, up) / depth / tanV;
        float top = (Vector3.Dot(d, up) + 1.4f) / depth / tanV, bottom = (Vector3.Dot(d, up) - 1.4f) / depth / tanV;
        Assert.Equal(-band, focusY, 3);
        Assert.True(top <= 1f - 2f * band + 1e-3f, $"top {top}");
        Assert.True(bottom >= -1f - 1e-3f, $"bottom {bottom}");
    }
}
