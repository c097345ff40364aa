using System.Numerics;

namespace Heartline.ContentTools;

/// <summary>Writes the girlfriend, the bride and the rival prefabs, and the invisible zone prefabs.</summary>
public static class Companions
{
    private const string ArmChain = "body/Hips/Torso/ArmL";

    public static void Build(string resourcesRoot)
    {
        string chars = Path.Combine(resourcesRoot, "Prefab", "Character");
        Node.WritePrefab(Path.Combine(chars, "Girl.json"), Girl("Girl", "Girl", GirlModel.Look.Girl));
        Node.WritePrefab(Path.Combine(chars, "Bride.json"), Girl("Bride", "Bride", GirlModel.Look.Bride));
        Node.WritePrefab(Path.Combine(chars, "Rival.json"), Rival());
        string zones = Path.Combine(resourcesRoot, "Prefab", "Zone");
        foreach (var (name, node) in Zones()) Node.WritePrefab(Path.Combine(zones, name + ".json"), node);
        GirlAnimations.Build(resourcesRoot);
        Console.WriteLine("companions: Girl, Bride, Rival -> Prefab/Character; zones -> Prefab/Zone");
    }

    /// <summary>
    /// A girlfriend: her normal look ("body", whose head is "head") and her bride look ("xinBody", head
    /// "xinHead"), the heart sign, the anger sign and the ring marker. The bride variant wears her gown
    /// in both looks.
    /// </summary>
    private static Node Girl(string name, string script, GirlModel.Look look)
    {
        var root = new Node(name);
        root.Comp("BoxCollider", ("isTrigger", true), ("center", new Vector3(0, 0.8f, 0)), ("size", new Vector3(0.7f, 1.6f, 0.6f)));
        root.Comp("Animator", ("controller", new AssetRef("Anim/Girl/Girl")),
            ("upperArm", ArmChain), ("foreArm", ArmChain + "/Elbow"), ("hand", ArmChain + "/Elbow/Hand"));
        var fields = new List<(string, object)>
        {
            ("Love", new Ref("Love")), ("ringPos", new Ref("ringPos")),
            // Up high she sits on his shoulders, her seat just above his head's back.
            ("RunHighGap", new Vector3(0f, -0.2f, -0.2f)),
            ("angry", new Ref("angry")), ("xinBody", new Ref("xinBody")), ("head", new Ref("body/Hips/Torso/Head")),
            ("body", new Ref("body")), ("xinHead", new Ref("xinBody/Hips/Torso/Head")),
        };
        if (look == GirlModel.Look.Girl) fields.Insert(2, ("phone", new Ref("body/Hips/Torso/ArmR/Elbow/Hand/phone")));
        root.Comp(script, fields.ToArray());
        root.Add(GirlModel.Rig("body", look));
        root.Add(GirlModel.Rig("xinBody", GirlModel.Look.Bride, active: false));
        root.Add(GirlModel.HeartSign("Love", "#ff3d7f", 2.05f));
        root.Add(GirlModel.AngrySign(1.95f));
        root.Add(new Node("ringPos", new Vector3(0, 0.9f, 0)));
        return root;
    }

    private static Node Rival()
    {
        var root = new Node("Rival", scale: new Vector3(1.12f));
        root.Comp("BoxCollider", ("isTrigger", true), ("center", new Vector3(0, 0.8f, 0)), ("size", new Vector3(1.2f, 1.6f, 0.6f)));
        root.Comp("Animator", ("controller", new AssetRef("Anim/Rival/Rival")));
        root.Comp("Rival", ("Love", new Ref("Love")), ("FollowTime", 2f), ("DeductLoveValue", -5),
            ("effect1", new Ref("effect1")), ("effect2", new Ref("effect2")));
        root.Add(GirlModel.Rig("body", GirlModel.Look.Rival));
        var love = root.Add(GirlModel.HeartSign("Love", "#b04ad8", 2.1f));
        love.Scale = new Vector3(1.5f);
        root.Add(GirlModel.Sparkles("effect1", "#ffd23f", 0.6f, 0.7f, 2.5f));
        root.Add(GirlModel.Sparkles("effect2", "#ff5cc8", 0.75f, 1.2f, -3.2f));
        return root;
    }

    /// <summary>The zones are invisible trigger boxes across the track (8 wide, 2 high) with their script.</summary>
    private static IEnumerable<(string, Node)> Zones()
    {
        static Node Box(string name, float depth)
        {
            var n = new Node(name);
            n.Comp("BoxCollider", ("isTrigger", true), ("center", new Vector3(0, 1, 0)), ("size", new Vector3(8, 2, depth)));
            return n;
        }

        var noOp = Box("NoOp", 1f);
        noOp.Comp("NoOp", ("target", new Ref("target")));
        noOp.Add(new Node("target", new Vector3(0, 0, 4)));
        yield return ("NoOp", noOp);

        var goTo = Box("GoToPosNoOp", 1f);
        goTo.Comp("GoToPosNoOp");
        yield return ("GoToPosNoOp", goTo);

        var setOp = Box("SetOp", 1f);
        setOp.Comp("SetOp");
        yield return ("SetOp", setOp);

        var speed = Box("SpeedChange", 10f);
        speed.Comp("SpeedChange", ("ChangeValue", -2f));
        yield return ("SpeedChange", speed);

        // The bend's pivot is the root: the zone sits 10 to its left at the start of a right-hand quarter turn.
        var bend = new Node("TortuousRoad");
        var zone = bend.Add(new Node("Zone", new Vector3(-10, 0, 0)));
        zone.Comp("BoxCollider", ("isTrigger", true), ("center", new Vector3(0, 1, 0)), ("size", new Vector3(8, 2, 1)));
        zone.Comp("TortuousRoad", ("StartAngle", 180f), ("EndYAngle", 90f));
        yield return ("TortuousRoad", bend);

        // A girlfriend waiting at the right roadside, handed over when he crosses the line.
        var hasGirl = new Node("HasGirl");
        var handOver = hasGirl.Add(new Node("Line"));
        handOver.Comp("BoxCollider", ("isTrigger", true), ("center", new Vector3(0, 1, 0)), ("size", new Vector3(8, 2, 0.6f)));
        handOver.Comp("HasGirl", ("girl", new Ref("Girl")));
        hasGirl.Add(new Node("Girl", new Vector3(2.3f, 0, 1.6f), new Vector3(0, 200, 0)) { Prefab = "Prefab/Character/Girl" });
        yield return ("HasGirl", hasGirl);

        // Two candidates, one on each side; the side he crosses on picks her.
        var choose = new Node("ChooseGirl");
        var line = choose.Add(new Node("Line"));
        line.Comp("BoxCollider", ("isTrigger", true), ("center", new Vector3(0, 1, 0)), ("size", new Vector3(8, 2, 0.6f)));
        line.Comp("ChooseGirl", ("girlLeft", new Ref("girlLeft")), ("girlRight", new Ref("girlRight")));
        choose.Add(new Node("girlLeft", new Vector3(-2.3f, 0, 1.6f), new Vector3(0, 160, 0)) { Prefab = "Prefab/Character/Girl" });
        choose.Add(new Node("girlRight", new Vector3(2.3f, 0, 1.6f), new Vector3(0, 200, 0)) { Prefab = "Prefab/Character/Bride" });
        yield return ("ChooseGirl", choose);
    }
}
