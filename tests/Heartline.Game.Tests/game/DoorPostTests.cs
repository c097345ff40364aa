using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>
/// The post between map1's choice doors is solid: walked at without a touch, steered across close in, or passed
/// with her at his side, neither he nor she goes through it, he takes the door of the side he was on, and he
/// walks on past it.
/// </summary>
public class DoorPostTests
{
    [Theory]
    [InlineData(0f, null, false)]       // no input at all: straight down the middle, at the post; eased to the better (left, +4) door
    [InlineData(-0.3f, 1.5f, false)]    // just left of it, dragging right across it
    [InlineData(0.3f, -1.5f, false)]    // just right of it, dragging left across it
    [InlineData(-1.1f, null, true)]     // well left of it, but her walking at his right would cross it
    public void Neither_he_nor_she_passes_through_the_post_and_he_takes_his_sides_door(float startX, float? steerTo, bool herAtHisSide)
    {
        using var w = new TestWorld();
        var boy = EndingFixture.StartMap1(w);
        boy.SetLoveValue(Map.GetMaxValue()); // past the centre line's harm to the finale
        var gate = GameManger.Level!.Transform.Find("Finale/ChoiceGate1")!;
        var choice = gate.GetComponent<DoorChange>()!;
        var post = gate.Find("PostGuard")!.GetComponent<DoorPost>()!;
        EndingFixture.StepUntil(w.Driver, () => boy.Transform.Position.Z > gate.Position.Z - 5f && boy.Walking && boy.CanSteer, 90f, "the choice gate's approach");
        Assert.NotNull(boy.girl);
        var p = boy.Transform.Position;
        boy.Transform.Position = new Vector3(gate.Position.X + startX, p.Y, p.Z);
        if (herAtHisSide) boy.girl!.SetHandRun();

        float closest = float.MaxValue, herClosest = float.MaxValue;
        EndingFixture.StepUntil(w.Driver, () =>
        {
            float dx = (steerTo ?? 0f) - (boy.Transform.Position.X - gate.Position.X);
            if (steerTo is not null && boy.CanSteer)
            {
                w.Driver.Input.PointerDown(new Vector2(270, 400));
                w.Driver.Input.PointerMove(new Vector2(270 + Math.Clamp(dx, -0.3f, 0.3f) * 60, 400));
                w.Driver.Input.PointerUp();
            }
            w.Driver.Step();
            // beside the post: where a body of his (or hers) would overlap it
            if (MathF.Abs(boy.Transform.Position.Z - gate.Position.Z) < post.radius + 0.35f)
            {
                closest = MathF.Min(closest, MathF.Abs(boy.Transform.Position.X - gate.Position.X));
                herClosest = MathF.Min(herClosest, MathF.Abs(boy.girl!.Transform.Position.X - gate.Position.X));
            }
            return boy.Transform.Position.Z > gate.Position.Z + 1f;
        }, 5f, "past the post");

        Assert.True(choice.Used);
        Assert.True(closest >= post.radius + 0.35f - 0.01f, $"he came within {closest:0.00} m of the post's middle");
        if (herAtHisSide) Assert.True(herClosest >= post.radius + post.girlRadius - 0.01f, $"she came within {herClosest:0.00} m of the post's middle");
        bool left = startX <= 0f;
        Assert.Equal(left, !choice.LeftDoor!.door!.GameObject.ActiveSelf);
        Assert.Equal(!left, !choice.RightDoor!.door!.GameObject.ActiveSelf);

        // and on he walks, his step his own again
        float z = boy.Transform.Position.Z;
        w.Driver.RunSeconds(3f);
        Assert.True(boy.Transform.Position.Z > z + 5f || !boy.Walking && GameManger.Level!.GetComponentsInChildren<CheakState>(true).Any(g => g.Used),
            $"he stopped after the post at z {boy.Transform.Position.Z}");
        Assert.True(boy.nearPost == null, "the post still holds his step");
    }
}
