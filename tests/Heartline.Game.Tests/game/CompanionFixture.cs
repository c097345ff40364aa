/*
 * Builds a small level in code, so that companion tests need no shipped scene or prefab. Make
 * comes first: it creates the map and the player, and the girls, rivals and zones made afterwards
 * are placed under that map unless a zone is given another parent. Characters are assembled as
 * templates and then instantiated, while zones and strangers are built directly as objects.
 * Positions are passed in by the test, and time advances only where a HeadlessDriver is handed
 * over.
 */
using System.Numerics;
using Heartline.Engine;
using static Heartline.Game.Boy;

namespace Heartline.Game.Tests.game;

/// <summary>A level built in code for the companions: love bands, a walking player with his markers and signs, girlfriends and rivals.</summary>
internal sealed class CompanionFixture
{
    /// <summary>
    /// Both fields are filled by Make. A fixture constructed directly would leave them null, and
    /// the instance methods would fail on them.
    /// </summary>
    public Map map = null!;
    public Boy boy = null!;

    /// <summary>
    /// Bounds rise in steps of 5, and the last equals the map's UIMaxValue of 20. Keep them in step
    /// when changing either; the default love of 12 lies between the second and third bound.
    /// </summary>
    public static readonly (int bound, BodyForm form)[] Bands =
    {
        (5, BodyForm.pingqiong_shouruo), (10, BodyForm.putong_shouruo), (15, BodyForm.putong_jianzhuang), (20, BodyForm.fuhao_jianzhuang),
    };

    /// <summary>
    /// Love and the marker references are set on the template, so the copy has them from its
    /// creation. With walking false, StartGame is not called and the test must start him itself.
    /// </summary>
    public static CompanionFixture Make(int love = 12, Vector3 at = default, bool walking = true)
    {
        var f = new CompanionFixture();
        var mapTemplate = GameObject.CreateTemplate("map");
        var map = mapTemplate.AddComponent<Map>();
        map.UIMaxValue = 20;
        map.MaxMoney = 2000;
        map.LimitList = Bands.Select(b => new MapItem { loveValue = b.bound, form = b.form }).ToArray();
        // The map must be instantiated before the player, who is created as its child.
        f.map = EngineObject.Instantiate(mapTemplate).GetComponent<Map>()!;

        var t = GameObject.CreateTemplate("Boy");
        t.Transform.Position = at;
        t.AddComponent<Animator>();
        var cc = t.AddComponent<CharacterController>();
        // Half the height of 1.7, so the capsule's bottom lies at the object's origin and he
        // stands on the ground at y 0.
        cc.center = new Vector3(0, 0.85f, 0);
        cc.radius = 0.35f;
        cc.height = 1.7f;
        var boy = t.AddComponent<Boy>();
        boy.loveValue = love;
        var skin = Child(t, "skin1_1", active: true);
        // One child serves all six looks, so some skin is there whichever is chosen, but tests
        // built on this cannot tell the looks apart by object.
        boy.skin1_1 = skin; boy.skin1_2 = skin; boy.skin2_1 = skin; boy.skin2_2 = skin; boy.skin3_1 = skin; boy.skin3_2 = skin;
        boy.RunHighPos = Child(t, "RunHighPos", new Vector3(0, 1.55f, 0.05f)).Transform;
        boy.girlShakeWalkTarget = Child(t, "girlShakeWalkTarget", new Vector3(0.5f, 0.62f, 0.05f)).Transform;
        boy.girlHandRunTarget = Child(t, "girlHandRunTarget", new Vector3(0.5f, 0.7f, 0.08f)).Transform;
        boy.hugPos = Child(t, "hugPos", new Vector3(0, 0.85f, 0.38f)).Transform;
        boy.lecher = Child(t, "lecher", active: false);
        boy.quan = Child(t, "quan", active: true);
        boy.money = Child(t, "money", new Vector3(0, 2.05f, 0)).Transform;
        boy.topMoney = Child(t, "topMoney", new Vector3(0, 3.9f, 0)).Transform;
        f.boy = EngineObject.Instantiate(t, f.map.Transform).GetComponent<Boy>()!;
        if (walking) f.boy.StartGame();
        return f;
    }

    /// <summary>
    /// The position is local to the parent, since it is set after parenting.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 at = default, bool active = true)
    {
        var go = GameObject.CreateTemplate(name);
        go.SetActive(active);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>A girlfriend standing at a point in the level, facing the player, with all her parts.</summary>
    public Girl Girl(Vector3 at, bool bride = false)
    {
        var t = GameObject.CreateTemplate(bride ? "Bride" : "Girl");
        t.Transform.Position = at;
        // Turned round to face -Z, towards a player who comes along +Z.
        t.Transform.EulerAngles = new Vector3(0, 180, 0);
        t.AddComponent<Animator>().controller = Controller();
        t.AddComponent<BoxCollider>().isTrigger = true;
        // Bride has to remain a kind of Girl, because the copy is fetched as Girl below for both.
        var g = bride ? t.AddComponent<Bride>() : t.AddComponent<Girl>();
        g.Love = Child(t, "Love");
        g.ringPos = Child(t, "ringPos", new Vector3(0, 1, 0)).Transform;
        g.phone = Child(t, "phone", active: false);
        g.angry = Child(t, "angry", active: false);
        g.head = Child(t, "head");
        g.body = Child(t, "body");
        // The second look starts hidden and the first one shown, the state from which a change to
        // bride begins.
        g.xinHead = Child(t, "xinHead", active: false);
        g.xinBody = Child(t, "xinBody", active: false);
        return EngineObject.Instantiate(t, map.Transform).GetComponent<Girl>()!;
    }

    /// <summary>A one-state controller with the action and idle parameters, so her animator runs its passes.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Girl");
        c.AddParameter("type", AnimatorParameterKind.Int);
        c.AddParameter("trigger_1", AnimatorParameterKind.Trigger);
        c.AddParameter("trigger_2", AnimatorParameterKind.Trigger);
        // No transitions are added, so setting a parameter never leaves this state. Tests of real
        // animation need the shipped prefab.
        c.AddState("Idle", null);
        return c;
    }

    /// <summary>A girlfriend already chosen by the player.</summary>
    public Girl ChosenGirl(HeadlessDriver driver)
    {
        var g = Girl(boy.Transform.Position + new Vector3(2, 0, 1));
        driver.Step(); // the player's first frame applies his band before she joins
        g.Choose(boy);
        // The world has moved on by a frame and 0.3 s when she is returned, so read a walking
        // player's position afresh instead of reusing the one passed to Make.
        driver.RunSeconds(0.3f);
        return g;
    }

    /// <summary>A rival waiting at a point, with her heart and waiting effects.</summary>
    public Rival Rival(Vector3 at)
    {
        var t = GameObject.CreateTemplate("Rival");
        t.Transform.Position = at;
        t.AddComponent<Animator>();
        var box = t.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Half of the 1.8 height, which sets the box's bottom on the ground.
        box.center = new Vector3(0, 0.9f, 0);
        box.size = new Vector3(1.2f, 1.8f, 0.6f);
        var b = t.AddComponent<Rival>();
        b.Love = Child(t, "Love");
        b.effect1 = Child(t, "effect1");
        b.effect2 = Child(t, "effect2");
        return EngineObject.Instantiate(t, map.Transform).GetComponent<Rival>()!;
    }

    /// <summary>A trigger box with a zone script, centred at a point.</summary>
    public T Zone<T>(Vector3 at, Vector3 size, Transform? parent = null) where T : ScriptBehaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Kept inactive until the box is complete, so the zone script wakes with its trigger
        // already beside it.
        go.SetActive(false);
        go.Transform.SetParent(parent != null ? parent : map.Transform, false);
        // Set in world space after parenting, so the point means the same under any parent.
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The box's middle is 1 above the given point: a size of 2 in y reaches from the ground to
        // 2, and a taller one also reaches below it.
        box.center = new Vector3(0, 1, 0);
        box.size = size;
        var zone = go.AddComponent<T>();
        go.SetActive(true);
        return zone;
    }

    /// <summary>A moving body of another kind (not a player).</summary>
    public static GameObject Stranger(Vector3 at)
    {
        // Carries a solid box and a Rigidbody but no Boy, for checking that zones tell him from
        // the player. He is not placed under the map.
        var go = new GameObject("stranger");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.5f, 0);
        return go;
    }
}
