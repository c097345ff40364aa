using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>Each idea of play is explained by a short hint the first time the hero nears a use of it, once per save.</summary>
public class IdeaHintTests
{
    /// <summary>The hint texts shown in a run, in order, read off the banner each frame.</summary>
    private sealed class Banner
    {
        private string last = "";
        public readonly List<string> Shown = new();

        public void Frame()
        {
            var hint = LevelUI.Inst?.Transform.Find("hint");
            if (hint == null || !hint.GameObject.ActiveSelf) { last = ""; return; }
            var text = hint.Find("text")!.GameObject.GetComponent<Text>()!.text;
            if (text != last) Shown.Add(text);
            last = text;
        }
    }

    [Fact]
    public void A_first_run_explains_each_idea_of_level_1_once_and_the_same_save_never_again()
    {
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        var banner = new Banner();
        var outcome = LevelBot.Play(GameManger.FirstLevelId, BotStrategy.Good, driver, everyFrame: _ => banner.Frame());
        Assert.True(outcome.Won, LevelBot.Describe(outcome));
        var first = banner.Shown;
        // the level's own hint zones and the ideas the table finds in it, each once
        Assert.Equal(first.Distinct(), first);
        using (driver.Enter())
        {
            foreach (var key in new[] { "@1050", "@1051", "@1052", "@1053", "@1065" })
                Assert.Contains(Common.GetString(key), first);
            foreach (var idea in IdeaHints.Table)
                if (first.Contains(Common.GetString(idea.TextKey))) Assert.True(IdeaHints.Seen(idea.SeenKey), idea.Name);
        }

        // the replay, in the same save, walked untouched past the first half: nothing is explained again
        using (driver.Enter())
        {
            GameResult.Inst!.Replay();
            var again = new Banner();
            for (int i = 0; i < 20 * 60 && GameResult.Inst == null; i++) { driver.Step(); again.Frame(); }
            Assert.Empty(again.Shown);
        }
    }

    [Fact]
    public void Uses_are_found_by_kind_or_by_a_content_mark_skipping_ideas_seen_or_covered_by_a_level_hint_zone()
    {
        using var w = new TestWorld();
        var level = new GameObject("level");
        GameObject Child(string name, float z)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(level.Transform, false);
            go.Transform.LocalPosition = new Vector3(0f, 0f, z);
            return go;
        }
        Child("broken", 10).AddComponent<Item_LoveValue>().value = -2;
        Child("heart", 12).AddComponent<Item_LoveValue>().value = 2;
        Child("drain", 20).AddComponent<Imte_LoveValue_Time>().value = -3;
        Child("bend", 30).AddComponent<TortuousRoad>();
        var mark = Child("ramp", 40).AddComponent<IdeaMark>();
        (mark.idea, mark.key) = ("ramp", "@1053");
        Child("zone", 5).AddComponent<HintZone>().key = "@1056"; // the level explains bends itself
        PlayerPrefs.SetInt("Hint:drain", 1); // explained before, in this save

        var pending = new List<IdeaHints.Pending>();
        IdeaHints.Gather(level, pending);
        Assert.Equal(new[] { ("broken", "Hint:heartbreak"), ("ramp", "Hint:ramp") },
            pending.Select(p => (p.At.Name, p.SeenKey)));

        // near enough ahead counts; the same distance behind does not
        var hero = new GameObject("hero").Transform;
        hero.Position = new Vector3(0f, 0f, 10f - IdeaHints.Lead + 1f);
        Assert.Equal(0, IdeaHints.Near(pending, hero));
        hero.Position = new Vector3(0f, 0f, 10f - IdeaHints.Lead - 1f);
        Assert.Equal(-1, IdeaHints.Near(pending, hero));
        hero.Position = new Vector3(0f, 0f, 20f);
        Assert.Equal(-1, IdeaHints.Near(pending, hero)); // the broken heart is behind him, the mark too far
    }
}
