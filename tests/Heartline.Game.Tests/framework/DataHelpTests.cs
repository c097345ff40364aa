/*
 * Checks DataHelp, a typed value bound to one PlayerPrefs key with a default of its own, along
 * with the Sql and GameSetting helpers over the same store. Each test opens a TestWorld first, so
 * it begins with no stored keys and a save count of zero. The tests act through DataHelp and then
 * look at PlayerPrefs directly, because the getters hide an absent key behind the default. HasKey,
 * or a read with a fallback such as -1, shows whether a value was written, and SaveCount shows
 * whether it was flushed.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.framework;

public class DataHelpTests
{
    [Fact]
    public void Fresh_store_reads_the_default_and_writes_nothing()
    {
        using var w = new TestWorld();
        var level = new DataHelp("Level", 1001);
        Assert.Equal(1001, level.GetInt());
        // The comparison includes the limit: 1001 covers a price of 1001 but not 1002.
        Assert.True(level.IsEnough(1001));
        Assert.False(level.IsEnough(1002));
        Assert.Equal("1001", level.GetValue());
        Assert.False(PlayerPrefs.HasKey("Level"));
        Assert.Equal(0, PlayerPrefs.SaveCount);
    }

    [Fact]
    public void Two_values_on_one_key_share_the_stored_value_but_keep_their_own_defaults()
    {
        using var w = new TestWorld();
        var a = new DataHelp("Shared", 1001);
        var b = new DataHelp("Shared", 0);
        Assert.Equal(1001, a.GetInt());
        // While the key is absent each object falls back on its own default, so a reads 1001 and b
        // reads 0 from the same key.
        Assert.Equal(0, b.GetInt());
        a.SetValue(1004);
        // Once something is stored, the defaults no longer count and both objects read the stored
        // value.
        Assert.Equal(1004, b.GetInt());
        b.SetValue(7);
        Assert.Equal(7, a.GetInt());
    }

    [Fact]
    public void Cost_spends_exactly_what_there_is_and_a_failed_cost_touches_nothing()
    {
        using var w = new TestWorld();
        var coins = new DataHelp("Coins", 0);
        coins.SetValue(5);
        int calls = 0, failures = 0;
        coins.AddAction(() => calls++);
        // SetValue(5) has already flushed, so the count is taken here and later checks see only
        // what Cost adds.
        int saves = PlayerPrefs.SaveCount;

        Assert.False(coins.Cost(6, () => failures++));
        Assert.Equal(5, coins.GetInt());
        // A refused cost runs the failure callback once, but notifies no listener and flushes
        // nothing.
        Assert.Equal((0, 1, saves), (calls, failures, PlayerPrefs.SaveCount));
        Assert.False(coins.Cost(6)); // no failure callback given

        Assert.True(coins.Cost(5, () => failures++));
        Assert.Equal(0, coins.GetInt());
        // The successful cost adds one listener call and one flush; failures stays at 1 because
        // neither the refusal without a callback nor this success touched it.
        Assert.Equal((1, 1, saves + 1), (calls, failures, PlayerPrefs.SaveCount));
    }

    [Fact]
    public void Cost_on_an_absent_key_spends_from_the_default_and_never_writes_the_default_alone()
    {
        using var w = new TestWorld();
        var gems = new DataHelp("Gems", 3);
        Assert.False(gems.Cost(4));
        // Comparing 4 with the default 3 must not store that 3, or a mere refusal would fix the
        // default in the store.
        Assert.False(PlayerPrefs.HasKey("Gems"));
        Assert.True(gems.Cost(2));
        // 3 - 2 = 1 is now stored; the fallback -1 would appear if the key were still absent.
        Assert.Equal(1, PlayerPrefs.GetInt("Gems", -1));

        var dust = new DataHelp("Dust", 1.5f);
        Assert.True(dust.Cost(0.5f));
        Assert.Equal(1f, dust.GetFloat());
        Assert.False(dust.Cost(2f));
    }

    [Fact]
    public void AddValue_starts_from_the_default_and_flushes()
    {
        using var w = new TestWorld();
        var v = new DataHelp("Add", 10);
        v.AddValue(3);
        // 10 + 3 = 13, read with another fallback to prove that the sum was stored and not
        // computed on reading.
        Assert.Equal(13, PlayerPrefs.GetInt("Add", -1));
        Assert.Equal(1, PlayerPrefs.SaveCount);

        var max = new DataHelp("Wrap", int.MaxValue);
        max.AddValue(1); // int addition wraps
        Assert.Equal(int.MinValue, max.GetInt());

        var f = new DataHelp("AddF", 0.5f);
        f.AddValue(0.25f);
        // 0.5, 0.25 and 0.75 are exact in binary, so the floats can be compared without a
        // tolerance.
        Assert.Equal(0.75f, f.GetFloat());
    }

    [Fact]
    public void Listeners_run_in_registration_order_once_per_registration_after_the_value_is_flushed()
    {
        using var w = new TestWorld();
        var v = new DataHelp("Listen", 0);
        var calls = new List<string>();
        // Records what the store holds at the moment of the call: the value, or -1 for an absent
        // key, then the number of flushes so far.
        ED_Void a = () => calls.Add("a:" + PlayerPrefs.GetInt("Listen", -1) + ":" + PlayerPrefs.SaveCount);
        ED_Void b = () => calls.Add("b");

        v.AddAction(a, NowAction: true);
        // NowAction calls the listener during registration, before any write, hence the absent key
        // and zero flushes.
        Assert.Equal(new[] { "a:-1:0" }, calls);
        v.AddAction(b, NowAction: false);
        // Registering b a second time is not merged with the first, so each change calls it twice.
        v.AddAction(b);
        calls.Clear();

        v.SetValue(4);
        // a already sees value 4 and one flush, which proves that storing and flushing come before
        // the listeners.
        Assert.Equal(new[] { "a:4:1", "b", "b" }, calls);

        calls.Clear();
        // Each removal takes away a single registration, so b still runs once afterwards.
        v.RemoveAction(b);
        // This new lambda equals no registered delegate, so removing it must leave the list as it
        // is.
        v.RemoveAction(() => calls.Add("never registered"));
        v.AddValue(1);
        Assert.Equal(new[] { "a:5:2", "b" }, calls);

        calls.Clear();
        v.RemoveAction(b);
        // The last registration of b went with the line before; removing it once more must do no
        // harm.
        v.RemoveAction(b);
        v.RemoveAction(a);
        v.SetValue(9);
        Assert.Empty(calls);
    }

    [Fact]
    public void AddAction_with_NowAction_calls_only_the_new_listener()
    {
        using var w = new TestWorld();
        var v = new DataHelp("Now", 0);
        int first = 0, second = 0;
        v.AddAction(() => first++);
        v.AddAction(() => second++, NowAction: true);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_failing_listener_stops_the_walk_but_the_value_stays_stored()
    {
        using var w = new TestWorld();
        var v = new DataHelp("Fail", 0);
        bool later = false;
        v.AddAction(() => throw new InvalidOperationException("listener broke"));
        v.AddAction(() => later = true);
        var e = Assert.Throws<InvalidOperationException>(() => v.SetValue(3));
        Assert.Equal("listener broke", e.Message);
        Assert.False(later);
        // The value is stored and flushed before the listeners run, so an exception from one of
        // them does not roll it back.
        Assert.Equal(3, v.GetInt());
        Assert.Equal(1, PlayerPrefs.SaveCount);
    }

    [Fact]
    public void GetValue_reports_by_kind()
    {
        using var w = new TestWorld();
        Assert.Equal("2.5", new DataHelp("F", 2.5f).GetValue());
        Assert.Equal("-12", new DataHelp("I", -12).GetValue());
        Assert.Equal("hello", new DataHelp("S", "hello").GetValue());
        // Given a kind instead of a default, the object falls back on that kind's empty value: an
        // empty text for String, 0 for Int.
        Assert.Equal("", new DataHelp("K", DataHelp.Type.String).GetValue());
        Assert.Equal("0", new DataHelp("K2", DataHelp.Type.Int).GetValue());
        // 7 is no declared kind; GetValue answers with an empty text instead of throwing.
        Assert.Equal("", new DataHelp("X", (DataHelp.Type)7).GetValue());

        var s = new DataHelp("Str", "a");
        s.SetValue("b");
        Assert.Equal("b", s.GetString());
    }

    [Fact]
    public void Constructors_bind_the_key_and_only_their_own_default()
    {
        using var w = new TestWorld();
        var i = new DataHelp("key1", 5);
        Assert.Equal(("key1", DataHelp.Type.Int, 5, 0f, ""), (i.value, i.type, i.defaultvalue_Int, i.defaultvalue_Float, i.defaultvalue_Str));
        var f = new DataHelp("key2", 1.5f);
        Assert.Equal((DataHelp.Type.Float, 0, 1.5f), (f.type, f.defaultvalue_Int, f.defaultvalue_Float));
        var s = new DataHelp("key3", "x");
        Assert.Equal((DataHelp.Type.String, "x"), (s.type, s.defaultvalue_Str));
        var k = new DataHelp("key4", DataHelp.Type.Float);
        Assert.Equal((DataHelp.Type.Float, 0, 0f, ""), (k.type, k.defaultvalue_Int, k.defaultvalue_Float, k.defaultvalue_Str));
        // Building the four objects above must not write, so the store is still empty.
        Assert.Empty(PlayerPrefs.Snapshot());
    }

    [Fact]
    public void Sql_flushes_unless_told_not_to_and_GameSetting_always_flushes()
    {
        using var w = new TestWorld();
        Sql.SetValue("a", 1, Save: false);
        Sql.SetValue("b", 1.5f, Save: false);
        Sql.SetValue("c", "x", Save: false);
        Assert.Equal(0, PlayerPrefs.SaveCount);
        // Values written with Save: false can be read back at once; only the flush is left out.
        Assert.Equal((1, 1.5f, "x"), (Sql.GetInt("a", 0), Sql.GetFloat("b", 0), Sql.GetString("c", "")));
        Sql.SetValue("a", 2);
        Assert.Equal(1, PlayerPrefs.SaveCount);

        GameSetting.SetConfig("GameSetting_voice", "0");
        GameSetting.SetConfig("n", 3);
        GameSetting.SetConfig("f", 0.5f);
        // One flush from Sql plus one for each of the three SetConfig calls makes 4.
        Assert.Equal(4, PlayerPrefs.SaveCount);
        Assert.Equal("0", GameSetting.GetConfig("GameSetting_voice", "1"));
        // This key was never written, so the fallback passed by the caller comes back.
        Assert.Equal("1", GameSetting.GetConfig("GameSetting_music", "1"));
        Assert.Equal((3, 0.5f, 9), (GameSetting.GetConfig_Int("n", 0), GameSetting.GetConfig_Float("f", 0), GameSetting.GetConfig_Int("none", 9)));
    }
}
