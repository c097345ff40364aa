using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>
/// A straight level built in code for carrier rides: a map with the shipped level's love bands, a lane from
/// x = -2.6 to 2.6, a walking player with a controller, six skins and a ring, and optionally a girlfriend
/// at his side. Carriers, pickups and drop-off zones are added on the centre line.
/// </summary>
internal sealed class RideFixture
{
    public Map map = null!;
    public Boy boy = null!;
    public Girl? girl;
    public PosLimit lane = null!;

    public static readonly (int Bound, Boy.BodyForm Form)[] Bands =
    {
        (4, Boy.BodyForm.pingqiong_shouruo), (8, Boy.BodyForm.pingqiong_jianzhuang), (12, Boy.BodyForm.putong_shouruo),
        (15, Boy.BodyForm.putong_jianzhuang), (18, Boy.BodyForm.fuhao_shouruo), (20, Boy.BodyForm.fuhao_jianzhuang),
    };

    private static readonly string[] SkinNames = { "skin1_1", "skin1_2", "skin2_1", "skin2_2", "skin3_1", "skin3_2" };

    public static RideFixture Make(int love = 6, bool withGirl = true, float x = 0f)
    {
        var f = new RideFixture();
        var mapTemplate = GameObject.CreateTemplate("map");
        var map = mapTemplate.AddComponent<Map>();
        map.LimitList = Array.ConvertAll(Bands, b => new MapItem { loveValue = b.Bound, form = b.Form });
        f.map = EngineObject.Instantiate(mapTemplate).GetComponent<Map>()!;
        f.lane = PlayerFixture.Lane(-2.6f, 2.6f);

        var t = GameObject.CreateTemplate("Boy");
        var cc = t.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 0.85f, 0);
        cc.radius = 0.35f;
        cc.height = 1.7f;
        t.AddComponent<Animator>();
        var boy = t.AddComponent<Boy>();
        boy.loveValue = love;
        foreach (var name in SkinNames)
        {
            var skin = GameObject.CreateTemplate(name);
            skin.SetActive(name == "skin1_1");
            skin.Transform.SetParent(t.Transform, false);
            typeof(Boy).GetField(name)!.SetValue(boy, skin);
        }
        var quan = GameObject.CreateTemplate("quan");
        quan.Transform.SetParent(t.Transform, false);
        boy.quan = quan;
        f.boy = EngineObject.Instantiate(t, new Vector3(x, 0, 0), Quaternion.Identity, f.map.Transform).GetComponent<Boy>()!;
        if (withGirl)
        {
            var g = GameObject.CreateTemplate("Girl");
            g.AddComponent<Animator>();
            var box = g.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0, 0.8f, 0);
            box.size = new Vector3(0.6f, 1.6f, 0.6f);
            g.AddComponent<Girl>();
            f.girl = EngineObject.Instantiate(g, f.boy.Transform).GetComponent<Girl>()!;
            f.girl.Transform.LocalPosition = new Vector3(0.7f, 0, -0.53f);
            f.boy.girl = f.girl;
        }
        f.boy.StartGame();
        return f;
    }

    /// <summary>
    /// A carrier standing at z on the centre line: a lane-wide waiting volume 3 deep, seats side by side, a body
    /// and an effect.
    /// </summary>
    public T Carrier<T>(float z, float speed = 10f, float colliderX = 1.6f, float halfWidth = 0.8f, float x = 0f) where T : Carrier, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Transform.SetParent(map.Transform, false);
        go.Transform.Position = new Vector3(x, 0, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(6f, 2f, 3f);
        go.AddComponent<Rigidbody>();
        var body = Child(go, "Body", new Vector3(0, 0, 0));
        var c = go.AddComponent<T>();
        c.Speed = speed;
        c.ColliderX = colliderX;
        c.halfWidth = halfWidth;
        c.body = body.Transform;
        c.BoyPos = Child(body, "BoyPos", new Vector3(-0.35f, 0.3f, 0)).Transform;
        c.girlPos = Child(body, "girlPos", new Vector3(0.35f, 0.3f, 0)).Transform;
        var effect = Child(go, "Effect", Vector3.Zero);
        effect.SetActive(false);
        if (c is DrivenCarrier driven) driven.Effect = effect;
        if (c is Carrier_Qiuqian swing) swing.bottomPos = Child(go, "bottomPos", Vector3.Zero).Transform;
        go.SetActive(true);
        return c;
    }

    /// <summary>A drop-off zone under a landing reference standing at z (x 0, facing +z): 8 wide, 6 high, 1 deep.</summary>
    public GetDownCarry DropOff(float z)
    {
        var parent = new GameObject("DropOff");
        parent.Transform.SetParent(map.Transform, false);
        parent.Transform.Position = new Vector3(0, 0, z);
        var zone = new GameObject("Zone");
        zone.SetActive(false);
        zone.Transform.SetParent(parent.Transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 3, 0);
        box.size = new Vector3(8, 6, 1);
        var d = zone.AddComponent<GetDownCarry>();
        zone.SetActive(true);
        return d;
    }

    /// <summary>A one-shot love pickup with a trigger 1.1 wide and 1.8 high at a point.</summary>
    public static Item_LoveValue LoveItem(Vector3 at, int value)
    {
        var go = Pickup(value < 0 ? "BrokenHeart" : "Heart", at);
        var item = go.AddComponent<Item_LoveValue>();
        item.value = value;
        go.SetActive(true);
        return item;
    }

    public static GetMoney MoneyItem(Vector3 at, int value)
    {
        var go = Pickup("Money", at);
        var m = go.AddComponent<GetMoney>();
        m.value = value;
        go.SetActive(true);
        return m;
    }

    /// <summary>An inactive object at a point with a pickup's trigger, 1.1 wide and 1.8 high; its script comes next.</summary>
    private static GameObject Pickup(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 0.9f, 0);
        box.size = new Vector3(1.1f, 1.8f, 1.1f);
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>Steps until the player sits on a carrier (at most 5 s).</summary>
    public void StepUntilSeated(HeadlessDriver driver)
    {
        for (int i = 0; i < 300 && !boy.SittingOnCarrier; i++) driver.Step();
        Assert.True(boy.SittingOnCarrier, "the player never boarded");
    }
}
