/*
 * Checks what pickups pay to a unit that touches them, and when they hide, fly off or stay. Pickup
 * makes an item with a trigger collider and Body makes a rigid body carrying a RecordingUnit,
 * placed so that the two overlap. Stepping the driver delivers the contact, and the unit logs the
 * calls it gets instead of acting on them. The driver has to be entered before objects are made,
 * and item fields are set before the first step, because the contact may come in that step.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.game;

public class PickupTests
{
    /// <summary>A unit that records what pickups do to it.</summary>
    private sealed class RecordingUnit : Unit
    {
        public bool knocks;
        /// <summary>
        /// Keeps the calls in order, zeros included, so a test can tell the first payment from
        /// later ones and an unpaid item from one that paid 0.
        /// </summary>
        [NonSerialized] public List<int> love = new();
        [NonSerialized] public List<(int value, bool effect)> money = new();
        public override void SetLoveValue(int value) => love.Add(value);
        public override void GetMoney(int value, bool playEffect) => money.Add((value, playEffect));
        public override bool IsKnockOff() => knocks;
    }

    /// <summary>
    /// With withUnit false the body is still made and can touch items, but the result is null, so
    /// the caller must not use it.
    /// </summary>
    private static RecordingUnit Body(Vector3 at, bool knocks = false, bool withUnit = true)
    {
        var go = new GameObject("body");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        if (!withUnit) return null!;
        var unit = go.AddComponent<RecordingUnit>();
        unit.knocks = knocks;
        return unit;
    }

    private static T Pickup<T>(Vector3 at) where T : ScriptBehaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// A value of 0 still counts as a payment and is logged once. In the row that does not hide,
    /// the item stays active through three steps with the unit on it, so its single entry shows
    /// that paying once does not depend on hiding.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(3, true, false)]
    [InlineData(-2, false, false)]
    [InlineData(-2, true, false)]
    [InlineData(2, true, true)] // a positive item is applied even to a knocking carrier
    public void Love_item_applies_its_value_once_and_hides_when_asked(int value, bool hide, bool knocks)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var item = Pickup<Item_LoveValue>(Vector3.Zero);
        item.value = value;
        item.IsHide = hide;
        var unit = Body(Vector3.Zero, knocks);
        var second = Body(Vector3.Zero); // same step: only the first is served
        driver.Step(3);
        Assert.Equal(new[] { value }, unit.love);
        Assert.Empty(second.love);
        Assert.Equal(!hide, item.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 1f)]   // item to the unit's right: flies further right
    [InlineData(-1f, -1f)] // to its left: flies left
    [InlineData(0f, -1f)]  // dead ahead: flies left
    public void Harmful_item_hit_by_a_knocking_carrier_flies_aside_and_changes_nothing(float offsetX, float side)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        // The item sits 0.5 ahead and at most 0.4 to the side, close enough for the boxes to
        // overlap at the start.
        var item = Pickup<Item_LoveValue>(new Vector3(offsetX * 0.4f, 0, 0.5f));
        item.value = -3;
        // With hiding off, the item can end up inactive below only through its flight.
        item.IsHide = false;
        var car = Body(Vector3.Zero, knocks: true);
        driver.Step(2);
        Assert.Empty(car.love);
        var start = new Vector3(offsetX * 0.4f, 0, 0.5f);
        driver.RunSeconds(0.25f);
        Assert.True(item.Transform.Position.Y > 2f, "the item arcs upward");
        // 2.6 s after the hit the flight is over: an item from x 0.4 ends at 10.4, one from -0.4
        // at -10.4, and one from 0 at -10, back at its starting height.
        driver.RunSeconds(2.35f);
        Assert.False(item.GameObject.ActiveSelf);
        var end = item.Transform.Position;
        Assert.Equal(start.X + 10f * side, end.X, 3);
        Assert.Equal(start.Y, end.Y, 3);
        Assert.Empty(car.love);
    }

    [Fact]
    public void A_body_without_a_unit_leaves_the_pickup_armed()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var item = Pickup<GetMoney>(Vector3.Zero);
        Body(Vector3.Zero, withUnit: false);
        driver.Step(2);
        Assert.True(item.GameObject.ActiveSelf);
        // Made out of reach and then moved onto the item, so the contact is a new one. The 500 is
        // the item's own default, as the test sets no value.
        var unit = Body(new Vector3(0, 0, 5));
        unit.Transform.Position = Vector3.Zero;
        driver.Step(2);
        Assert.Equal(new[] { (500, true) }, unit.money);
        Assert.False(item.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first part is half the value cut toward zero, and the rest makes up the total: -5 gives
    /// -2 at once and -3 later, 3 gives 1 and then 2.
    /// </summary>
    [Theory]
    [InlineData(-2, 2f, -1, -1)]
    [InlineData(-5, 2f, -2, -3)]
    [InlineData(3, 2f, 1, 2)]
    public void Timed_love_pays_a_part_at_once_and_the_rest_over_time(int value, float time, int first, int rest)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var item = Pickup<Imte_LoveValue_Time>(Vector3.Zero);
        item.value = value;
        item.time = time;
        var unit = Body(Vector3.Zero);
        // A single step, so that the first part is seen before the count-up has paid anything
        // more.
        driver.Step(1);
        Assert.Equal(first, unit.love[0]);
        Assert.All(unit.love.Skip(1), d => Assert.Equal(0, d)); // the count-up has only just begun
        driver.RunSeconds(time + 0.1f);
        Assert.Equal(first, unit.love[0]);
        // The rest arrives as separate changes, many of which may be 0, so their sum is compared
        // and not their number.
        Assert.Equal(rest, unit.love.Skip(1).Sum());
        Assert.True(item.GameObject.ActiveSelf, "the timed item is not hidden");
    }

    [Fact]
    public void Timed_minus_two_takes_the_second_point_just_after_one_second()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        // Value and time are left at the item's defaults, which this test pins down: -1 at once,
        // still -1 after 0.98 s, and -2 by 1.08 s.
        var item = Pickup<Imte_LoveValue_Time>(Vector3.Zero);
        var unit = Body(Vector3.Zero);
        driver.Step(1);
        float hitAt = Time.GameTime;
        driver.RunSeconds(0.98f);
        Assert.Equal(-1, unit.love.Sum());
        driver.RunSeconds(0.1f);
        Assert.Equal(-2, unit.love.Sum());
        Assert.All(unit.love.Skip(1), d => Assert.True(d == 0 || d == -1));
        // The second point must come as one call of -1, with zeros around it.
        Assert.Equal(1, unit.love.Skip(1).Count(d => d == -1));
        Assert.True(hitAt >= 0f);
    }
}
