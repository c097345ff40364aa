/*
 * Checks how MapItem.FindBand picks a band for a love value, and what the static queries of Map
 * answer with and without a live map. The band tests work on plain arrays and need no world. The
 * query tests do, and there the order of calls matters, because each GetNowDoorLimitLoveValue call
 * moves on to the next goal.
 */
using Heartline.Engine;
using static Heartline.Game.Boy.BodyForm;

namespace Heartline.Game.Tests;

public class MapTests
{
    private static MapItem[] Bands(params (int bound, Boy.BodyForm form)[] items) =>
        Array.ConvertAll(items, i => new MapItem { loveValue = i.bound, form = i.form });

    /// <summary>
    /// Bounds are exclusive: 14 is not below 5 or 10 but is below 15, so it gets 15, while 5 itself
    /// already moves on to 10. From 20 up no bound exceeds the value and the last band takes it.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 10)]
    [InlineData(14, 15)]
    [InlineData(15, 20)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(100, 20)]
    [InlineData(-3, 5)]
    public void Band_walk_gives_the_first_band_whose_bound_exceeds_the_value_else_the_last(int love, int expectedBound)
    {
        var bands = Bands((5, pingqiong_shouruo), (10, putong_shouruo), (15, fuhao_shouruo), (20, fuhao_jianzhuang));
        Assert.Equal(expectedBound, MapItem.FindBand(bands, love)!.loveValue);
    }

    /// <summary>
    /// Callers must expect null, but only for an empty list.
    /// </summary>
    [Fact]
    public void A_single_band_takes_every_value_and_an_empty_list_gives_none()
    {
        var one = Bands((5, putong_jianzhuang));
        foreach (var v in new[] { -1, 0, 5, 500 }) Assert.Same(one[0], MapItem.FindBand(one, v));
        Assert.Null(MapItem.FindBand(Array.Empty<MapItem>(), 3));
    }

    [Fact]
    public void Bands_out_of_order_follow_the_walk_not_a_sort()
    {
        // Walked from the first item: 12 is not below 10, not below 8, so the last band takes it.
        var bands = Bands((10, pingqiong_shouruo), (8, putong_shouruo), (30, fuhao_shouruo));
        Assert.Equal(fuhao_shouruo, MapItem.FindBand(bands, 12)!.form);
        // 9 is below the first bound already.
        Assert.Equal(pingqiong_shouruo, MapItem.FindBand(bands, 9)!.form);
    }

    [Fact]
    public void Queries_fall_back_without_a_map_and_read_the_live_one()
    {
        using var w = new TestWorld();
        Assert.Equal(20, Map.GetMaxValue());
        Assert.Equal(2000, Map.GetMaxMoney());
        Assert.Equal(10, Map.GetMarryValue());
        Assert.Equal(0, Map.GetMarriedLoveValue());
        Assert.Equal(0, Map.GetNowDoorLimitLoveValue());

        var go = new GameObject("map");
        // Kept inactive while the fields are filled, so that the component does not wake before
        // its goals are set.
        go.SetActive(false);
        var map = go.AddComponent<Map>();
        map.UIMaxValue = 30; map.MaxMoney = 1500; map.winValueList = new[] { 8, 14 };
        go.SetActive(true);
        Assert.Same(map, Map.Inst);
        Assert.Equal(30, Map.GetMaxValue());
        Assert.Equal(1500, Map.GetMaxMoney());
        Assert.Equal(14, Map.GetMarryValue());
        // The first gate gets 8 and the next 14. The GetMarryValue call between them reads the
        // last goal without using one up.
        Assert.Equal(8, Map.GetNowDoorLimitLoveValue());
        Assert.Equal(14, Map.GetMarryValue());
        Assert.Equal(14, Map.GetNowDoorLimitLoveValue());
        Assert.Equal(14, Map.GetMarriedLoveValue());

        // After the frame ends the queries must return to their fallbacks instead of reading the
        // destroyed map.
        EngineObject.Destroy(go);
        w.Driver.Step();
        Assert.Equal(20, Map.GetMaxValue());
        Assert.Equal(0, Map.GetNowDoorLimitLoveValue());
    }

    [Fact]
    public void A_gate_asking_past_the_last_goal_is_reported_and_gets_the_last_goal()
    {
        using var w = new TestWorld();
        var go = new GameObject("map");
        go.SetActive(false);
        go.AddComponent<Map>().winValueList = new[] { 6 };
        go.SetActive(true);
        Assert.Equal(6, Map.GetNowDoorLimitLoveValue());
        // The one goal was used up by the call before, so this repeats 6 and logs a warning that
        // gives the list length.
        Assert.Equal(6, Map.GetNowDoorLimitLoveValue());
        Assert.True(w.Logged(LogLevel.Warning, "winValueList holds 1"));
    }
}
