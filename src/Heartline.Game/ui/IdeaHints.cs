using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Marks an object of a level as one use of an idea the player should have explained the first time he meets
/// it, with the text that explains it: content's way to give a new idea its hint without code.
/// </summary>
public class IdeaMark : ScriptBehaviour
{
    /// <summary>The idea's name, shared by every use of it ("rival", "bend"...); each idea is explained once per save.</summary>
    public string idea = "";
    /// <summary>The text key of its hint ("@" and four digits).</summary>
    public string key = "";
}

/// <summary>
/// The ideas of play and the hint that explains each, shown once per save when the hero first comes near a use
/// of it. A level's uses are found when it loads: by the kind of thing (a rival, a bend, a drain ring...) or an
/// <see cref="IdeaMark"/> placed in the content. A level that explains an idea with its own hint zone keeps it.
/// </summary>
public static class IdeaHints
{
    /// <summary>One idea: its name, the text of its hint, and what in a level counts as a use of it.</summary>
    public sealed record Idea(string Name, string TextKey, Func<GameObject, List<Transform>, int> Find)
    {
        /// <summary>The preference key under which "explained" is kept.</summary>
        public string SeenKey { get; } = "Hint:" + Name;
    }

    /// <summary>How near (metres) the hero comes to a use before its hint shows: about two seconds' walk.</summary>
    public const float Lead = 16f;

    private static Func<GameObject, List<Transform>, int> Of<T>(Func<T, bool>? which = null) where T : Component =>
        (level, into) =>
        {
            int n = 0;
            foreach (var c in level.GetComponentsInChildren<T>(true))
                if (which is null || which(c)) { into.Add(c.Transform); n++; }
            return n;
        };

    /// <summary>The ideas, in the order a player tends to meet them.</summary>
    public static readonly Idea[] Table =
    {
        new("goal", "@1051", Of<CheakState>(g => !g.IsJustWin)),
        new("choose", "@1050", Of<ChooseGirl>()),
        new("heartbreak", "@1053", Of<Item_LoveValue>(i => i.value < 0)),
        new("doors", "@1064", Of<DoorChange>()),
        new("money", "@1065", Of<GetMoney>()),
        new("drain", "@1054", Of<Imte_LoveValue_Time>(t => t.value < 0)),
        new("timedlove", "@1055", Of<Imte_LoveValue_Time>(t => t.value > 0)),
        new("rival", "@1058", Of<Rival>()),
        new("bend", "@1056", Of<TortuousRoad>()),
        new("stop", "@1057", Of<NoOp>()),
        new("car", "@1059", Of<Carrier_Car>()),
        new("motorbike", "@1063", Of<Carrier_Motorbike>()),
        new("swing", "@1052", Of<Carrier_Qiuqian>()),
    };

    /// <summary>A use of an idea in the level on screen, waiting for the hero to come near.</summary>
    public readonly record struct Pending(Transform At, string Key, string SeenKey);

    /// <summary>
    /// The uses of every idea not yet explained in this save, found in the level (its own hint zones and marks
    /// included); the first few of each, as the hint shows at the first he nears.
    /// </summary>
    public static void Gather(GameObject level, List<Pending> into)
    {
        into.Clear();
        var covered = new HashSet<string>();
        foreach (var zone in level.GetComponentsInChildren<HintZone>(true)) covered.Add(zone.key);
        var found = new List<Transform>();
        foreach (var idea in Table)
        {
            if (covered.Contains(idea.TextKey) || Seen(idea.SeenKey)) continue;
            found.Clear();
            idea.Find(level, found);
            for (int i = 0; i < found.Count && i < UsesKept; i++) into.Add(new Pending(found[i], idea.TextKey, idea.SeenKey));
        }
        foreach (var mark in level.GetComponentsInChildren<IdeaMark>(true))
        {
            if (mark.idea.Length == 0 || mark.key.Length == 0) continue;
            var seenKey = "Hint:" + mark.idea;
            if (covered.Contains(mark.key) || Seen(seenKey)) continue;
            into.Add(new Pending(mark.Transform, mark.key, seenKey));
        }
        PlayerPrefs.PrepareInt(1);
        PlayerPrefs.ReserveKeys(into.Count + 2); // the ideas explained mid-level, and the best ending at its end
    }

    private const int UsesKept = 4;

    public static bool Seen(string seenKey) => PlayerPrefs.GetInt(seenKey, 0) == 1;

    /// <summary>Keeps that the idea has been explained (for this save: it is not explained again); written with the level's end.</summary>
    public static void MarkSeen(string seenKey) => PlayerPrefs.SetInt(seenKey, 1);

    /// <summary>The index of a pending use the hero is near enough to now, or −1.</summary>
    public static int Near(List<Pending> pending, Transform hero)
    {
        var here = hero.Position;
        var forward = hero.Forward;
        for (int i = 0; i < pending.Count; i++)
        {
            var at = pending[i].At;
            if (at == null || !at.GameObject.ActiveInHierarchy) continue;
            var d = at.Position - here;
            // ahead of him (or beside), within the lead: a use already behind him explains nothing
            if (d.LengthSquared() <= Lead * Lead && Vector3.Dot(d, forward) > -1f) return i;
        }
        return -1;
    }

    /// <summary>The idea whose hint has this text, or null (a hint of a level's own).</summary>
    public static Idea? ByText(string textKey)
    {
        foreach (var idea in Table)
            if (idea.TextKey == textKey) return idea;
        return null;
    }
}
