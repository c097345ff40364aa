using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>Small end-of-level scenes built in code: a canvas, a map with goals, a walking player, a girlfriend.</summary>
internal static class EndingFixture
{
    public static GameObject Canvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A level object with its Map (which creates the HUD when a canvas exists).</summary>
    public static Map Level(params int[] goals)
    {
        var go = new GameObject("map");
        go.SetActive(false);
        var map = go.AddComponent<Map>();
        map.UIMaxValue = 20;
        map.winValueList = goals;
        map.LimitList = new[] { new MapItem { loveValue = 100, form = Boy.BodyForm.pingqiong_shouruo } };
        go.SetActive(true);
        return map;
    }

    /// <summary>A player with a controller body (so gates see him), under the level, walking along +z.</summary>
    public static Boy Player(int love, Vector3 at = default, Map? level = null, bool walking = true)
    {
        var go = new GameObject("Boy");
        go.SetActive(false);
        if (level != null) go.Transform.SetParent(level.Transform);
        go.Transform.Position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.35f;
        cc.height = 1.7f;
        cc.center = new Vector3(0, 0.85f, 0);
        var boy = go.AddComponent<Boy>();
        boy.loveValue = love;
        // One skin for the fixture's only love band, so love changes reach the girlfriend's part.
        var skin = new GameObject("skin1_1");
        skin.Transform.SetParent(go.Transform);
        boy.skin1_1 = skin;
        go.SetActive(true);
        if (walking) boy.StartGame();
        return boy;
    }

    /// <summary>A girlfriend riding on the player at his right, joined the way she joins when chosen.</summary>
    public static Girl Girl(Boy boy, Vector3 offset = default, bool withCollider = false)
    {
        var go = new GameObject("Girl");
        go.SetActive(false);
        go.Transform.SetParent(boy.Transform);
        go.Transform.LocalPosition = offset == default ? new Vector3(0.7f, 0, -0.5f) : offset;
        if (withCollider)
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.6f, 1.6f, 0.6f);
            box.center = new Vector3(0, 0.8f, 0);
        }
        var girl = go.AddComponent<Girl>();
        go.SetActive(true);
        boy.girl = girl;
        return girl;
    }

    /// <summary>The shipped check gate at z, set up as asked.</summary>
    public static CheakState CheckGate(float z, Peaple.State action, bool limitIsWin = false, bool justWin = false, float delay = 10f, Transform? parent = null)
    {
        var gate = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Gate/CheckGate")!);
        if (parent != null) gate.Transform.SetParent(parent);
        gate.Transform.Position = new Vector3(0, 0, z);
        var check = gate.GetComponent<CheakState>()!;
        check.Action = action;
        check.LimitIsWin = limitIsWin;
        check.IsJustWin = justWin;
        check.ShowUIDelayTime = delay;
        return check;
    }

    /// <summary>Where the check gate's trigger begins, so tests can walk the player to it.</summary>
    public static float TriggerStart(CheakState gate)
    {
        var box = gate.GetComponent<BoxCollider>()!;
        return gate.Transform.Position.Z + box.center.Z - box.size.Z * 0.5f;
    }

    /// <summary>The shipped first level from the start scene, started with a tap: he walks.</summary>
    public static Boy StartMap1(TestWorld w)
    {
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(10);
        w.Driver.Tap(new Vector2(270, 400));
        var boy = Boy.Inst!;
        Assert.True(boy.Walking);
        return boy;
    }

    /// <summary>Steps until the condition holds; fails after the given seconds.</summary>
    public static void StepUntil(HeadlessDriver driver, Func<bool> done, float seconds, string what)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            driver.Step();
        }
        Assert.True(done(), $"not reached within {seconds} s: {what}");
    }

    /// <summary>The actions set, in order, on characters without an animator (each one logs which).</summary>
    public static List<string> Actions(TestWorld w)
    {
        var list = new List<string>();
        foreach (var (level, message) in w.Lines)
        {
            int at = message.IndexOf(": no animator for action ", StringComparison.Ordinal);
            if (level == LogLevel.Warning && at > 0) list.Add(message[..at] + " " + message[(at + 25)..]);
        }
        return list;
    }
}
