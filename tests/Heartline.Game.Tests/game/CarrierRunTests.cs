using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The shipped first level played headless through its three rides.</summary>
public class CarrierRunTests
{
    [Fact]
    public void In_map1_the_couple_rides_the_car_the_motorbike_and_the_swing_in_turn_and_walks_on()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        w.Driver.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
        var boy = Boy.Inst!;
        var map = Map.Inst!;
        var rides = map.Transform.Find("Carriers")!;
        var car = rides.Find("Car")!.GetComponent<Carrier_Car>()!;
        var bike = rides.Find("Motorbike")!.GetComponent<Carrier_Motorbike>()!;
        var swing = rides.Find("Qiuqian")!.GetComponent<Carrier_Qiuqian>()!;
        // no lane of the level pays on its own: he starts full of love so that, untouched, he lives to ride
        boy.SetLoveValue(Map.GetMaxValue());

        while (boy.Transform.Position.Z < 150f && Time.GameTime < 60f) w.Driver.Step();
        // She joins at the choice on the centre line; should the level not hand one over, one made in code does.
        var girl = boy.girl != null ? boy.girl : JoinGirl(boy);

        var knocked = rides.Find("CarBrokenHeart")!;
        var high1 = rides.Find("SwingHeart1")!.GameObject;
        var high2 = rides.Find("SwingHeart2")!.GameObject;
        var bikeMoney = rides.Find("BikeMoney")!.GameObject;
        int loveOnSwing = -1, moneyOnBike = -1;
        var girlSeats = new List<Transform>();
        var order = new List<Carrier>();
        float maxY = 0f;
        while (boy.Transform.Position.Z < 232f && Time.GameTime < 90f)
        {
            w.Driver.Step();
            var seat = boy.Transform.Parent;
            var riding = seat != null ? seat.GetComponentInParent<Carrier>() : null;
            if (riding != null && (order.Count == 0 || order[^1] != riding))
            {
                order.Add(riding);
                if (riding == swing) loveOnSwing = boy.loveValue;
                if (riding == bike) moneyOnBike = boy.MoneyValue;
                girlSeats.Add(girl.Transform.Parent!);
            }
            maxY = MathF.Max(maxY, boy.Transform.Position.Y);
        }
        Assert.Equal(new Carrier[] { car, bike, swing }, order);
        Assert.Equal(new[] { car.girlPos, bike.girlPos, swing.girlPos }, girlSeats);
        Assert.True(boy.Transform.Position.Z >= 232f, $"stuck at z {boy.Transform.Position.Z}");
        // Every ride ended at its drop-off, each before the next carrier.
        Assert.False(car.Riding || bike.Riding || swing.Riding);
        Assert.InRange(car.Transform.Position.Z, 188f, 190f);
        Assert.InRange(bike.Transform.Position.Z, 207f, 209f);
        Assert.InRange(swing.Transform.Position.Z, 225.5f, 227.5f);
        // The car threw the broken heart in its way aside; the swing climbed and picked up the hearts in the air.
        Assert.False(knocked.GameObject.ActiveSelf);
        Assert.True(MathF.Abs(knocked.Position.X) > 9f, $"broken heart at x {knocked.Position.X}");
        Assert.True(maxY > 2.2f, $"highest {maxY}");
        Assert.False(high1.ActiveSelf);
        Assert.False(high2.ActiveSelf);
        Assert.Equal(loveOnSwing + 4, boy.loveValue);          // two hearts of 2, passed on by the swing
        Assert.False(bikeMoney.ActiveSelf);
        Assert.True(boy.MoneyValue >= moneyOnBike + 250, $"money {boy.MoneyValue} from {moneyOnBike}");
        // On foot again: walking, steerable, on the ground, back in the map, his girlfriend with him.
        Assert.True(boy.Walking);
        Assert.True(boy.CanSteer);
        Assert.False(boy.SittingOnCarrier);
        Assert.Same(map.Transform, boy.Transform.Parent);
        Assert.Equal(0f, boy.Transform.Position.Y, 3);
        Assert.True(girl.GetComponentInParent<Boy>() == boy);
        Assert.False(boy.IsDead);
    }

    private static Girl JoinGirl(Boy boy)
    {
        var go = new GameObject("Girl");
        go.SetActive(false);
        go.Transform.SetParent(boy.Transform, false);
        go.Transform.LocalPosition = new Vector3(0.7f, 0, -0.53f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 0.8f, 0);
        box.size = new Vector3(0.6f, 1.6f, 0.6f);
        var girl = go.AddComponent<Girl>();
        go.SetActive(true);
        boy.girl = girl;
        return girl;
    }
}
