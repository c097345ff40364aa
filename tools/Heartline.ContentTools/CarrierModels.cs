/*
 * Generates the JSON assets for three carriers: a prefab, an animator controller and a looping
 * clip each. Build is the entry point; it asks Car, Motorbike and Qiuqian for a node tree, writes
 * the trees as prefabs, then writes the controllers and clips as hand-formatted JSON. The models
 * share Root for the trigger, body, animator and script, and the two road vehicles also share
 * Wheel and DriveEffect. Prefabs, script references and clips are tied together only by strings
 * such as Body/Frame, so renaming a node means changing its Ref and its clip path too.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Heartline.ContentTools;

/// <summary>
/// The three rides, built from primitives in the player's style (round shapes, bright colours): a cherry
/// convertible for two side by side, a mint scooter with the couple one behind the other, and a pink bench
/// swing hanging from a heart balloon. Each prefab carries its waiting volume (lane wide, so he cannot walk
/// past), a kinematic body, its carrier script with the seats, and a small looping clip: the car's and the
/// scooter's frame bob on their springs, the swing sways under its bobbing balloons.
/// </summary>
public static class CarrierModels
{
    private const string Tyre = "#3b3446", Chrome = "#f4f1f8", Cream = "#fff4dc", Glass = "#c6ecff", Lamp = "#fff3a3", Tail = "#ff2a4a";

    /// <summary>
    /// Writes straight over the files of an earlier run, so changes belong in this class and not in
    /// the generated JSON.
    /// </summary>
    public static void Build(string resourcesRoot)
    {
        string prefabs = Path.Combine(resourcesRoot, "Prefab", "Carrier");
        string anims = Path.Combine(resourcesRoot, "Anim", "Carrier");
        Node.WritePrefab(Path.Combine(prefabs, "Car.json"), Car());
        Node.WritePrefab(Path.Combine(prefabs, "Motorbike.json"), Motorbike());
        Node.WritePrefab(Path.Combine(prefabs, "Qiuqian.json"), Qiuqian());
        // File.WriteAllText does not create folders, so this has to run before the first
        // controller or clip is written.
        Directory.CreateDirectory(anims);
        // The last argument is a path from the resources root without its extension. It has to
        // name the clip written on the next line: Anim/Carrier/CarBob here is CarBob.json there.
        WriteController(anims, "Car", "Bob", "Anim/Carrier/CarBob");
        // The path counts from the prefab root. Only Frame is animated; the wheels are its
        // siblings under Body, so they stay on the ground while the bodywork bobs.
        WriteClip(anims, "CarBob", 0.5f, "Body/Frame", y: 0.03f, pitch: 1.2f, roll: 0f);
        WriteController(anims, "Motorbike", "Bob", "Anim/Carrier/MotorbikeBob");
        WriteClip(anims, "MotorbikeBob", 0.36f, "Body/Frame", y: 0.02f, pitch: 0.8f, roll: 0.6f);
        WriteController(anims, "Qiuqian", "Sway", "Anim/Carrier/QiuqianSway");
        // The swing needs its own writer because its clip drives two nodes with three curves,
        // while WriteClip handles a single node.
        WriteSwingClip(anims);
        Console.WriteLine("carriers: Car, Motorbike, Qiuqian -> Prefab/Carrier, clips -> Anim/Carrier");
    }

    /// <summary>
    /// Builds the part the carriers have in common. It refers to a child called Body but does not
    /// create it, so each caller has to add that node to the returned root. The controller argument
    /// is a bare file name, completed with the Anim/Carrier/ prefix.
    /// </summary>
    private static Node Root(string name, string script, Vector3 waitSize, float speed, float halfWidth, float colliderX,
        string controller, params (string, object)[] extra)
    {
        var root = new Node(name);
        // With a height of 2 and a centre at y 1, the trigger box stands on the ground and reaches
        // from 0 to 2. A width of 6.2 covers x from -3.1 to 3.1.
        root.Comp("BoxCollider", ("isTrigger", true), ("center", new Vector3(0, 1, 0)), ("size", waitSize));
        root.Comp("Rigidbody");
        root.Comp("Animator", ("controller", new AssetRef("Anim/Carrier/" + controller)));
        // The shared fields come first and the carrier's own are appended, so all of them end up
        // on one script component.
        var fields = new List<(string, object)>
        {
            ("Speed", speed), ("body", new Ref("Body")), ("halfWidth", halfWidth), ("ColliderX", colliderX),
        };
        fields.AddRange(extra);
        root.Comp(script, fields.ToArray());
        return root;
    }

    /// <summary>
    /// The at position is the wheel's centre, so its y must be half the diameter for the tyre to
    /// touch the ground, as with 0.31 for a 0.62 wheel. The tyre and hub cylinders stand upright by
    /// default; the 90 degree roll lays their axis along x, which turns the size's y into the
    /// wheel's width.
    /// </summary>
    private static Node Wheel(string name, Vector3 at, float diameter, float width, string hub)
    {
        var w = new Node(name, at);
        w.Add(Node.Shape("Tyre", "Cylinder", Tyre, Vector3.Zero, new Vector3(diameter, width, diameter), new Vector3(0, 0, 90), gloss: 0.1f));
        w.Add(Node.Shape("Hub", "Cylinder", hub, Vector3.Zero, new Vector3(diameter * 0.5f, width + 0.02f, diameter * 0.5f), new Vector3(0, 0, 90), gloss: 0.8f));
        // Not rolled like the cylinders, so its width is given directly on x. It is 0.06 wider
        // than the tyre and shows 0.03 on each side, beyond the hub's 0.01.
        w.Add(Node.Shape("Cap", "Sphere", Chrome, Vector3.Zero, new Vector3(width + 0.06f, diameter * 0.2f, diameter * 0.2f), gloss: 1f, shadow: false));
        return w;
    }

    /// <summary>Exhaust puffs behind and a few hearts rising from the couple while they ride.</summary>
    private static Node DriveEffect(Vector3 exhaust, Vector3 hearts)
    {
        // Starts inactive, so neither looping emitter runs until the node is switched on. Both
        // hang under this one node, which makes a single switch enough; the vehicle scripts
        // receive it as their Effect field.
        var e = new Node("Effect") { Active = false };
        var puff = e.Add(new Node("Exhaust", exhaust));
        // At 16 puffs a second living 0.55 seconds, about 9 are alive at once, under the cap of
        // 16. Raise the cap along with the rate or lifetime. The positive y gravity makes the
        // puffs drift upwards.
        puff.Comp("ParticleSystem", ("duration", 1f), ("looping", true), ("startLifetime", 0.55f), ("randomness", 0.3f),
            ("startSpeed", 1.4f), ("startSize", 0.2f), ("endSizeScale", 2.2f),
            ("colors", new RawJson("[\"#ffffff\", \"#f1e9f4\", \"#e4dcef\"]")), ("fadeOut", true), ("gravity", new Vector3(0, 0.9f, 0)),
            ("burstCount", 0), ("rateOverTime", 16f), ("maxParticles", 16), ("direction", new Vector3(0, 0.25f, -1)),
            ("spreadAngle", 18f), ("shapeRadius", 0.05f), ("maxSpin", 0f));
        puff.Comp("ParticleSystemRenderer", ("shape", "Circle"));
        var love = e.Add(new Node("Hearts", hearts));
        // 3.5 hearts a second living 1.1 seconds keeps about 4 in the air, under the cap of 8. The
        // negative z in the gravity makes them trail behind the ride.
        love.Comp("ParticleSystem", ("duration", 1f), ("looping", true), ("startLifetime", 1.1f), ("randomness", 0.4f),
            ("startSpeed", 1.1f), ("startSize", 0.2f), ("endSizeScale", 0.6f),
            ("colors", new RawJson("[\"#ff5c9a\", \"#ff9cc2\", \"#ff3d6e\"]")), ("fadeOut", true), ("gravity", new Vector3(0, 0.6f, -1.2f)),
            ("burstCount", 0), ("rateOverTime", 3.5f), ("maxParticles", 8), ("direction", new Vector3(0, 1, 0)),
            ("spreadAngle", 35f), ("shapeRadius", 0.35f), ("maxSpin", 40f));
        love.Comp("ParticleSystemRenderer", ("shape", "Heart"));
        return e;
    }

    // ---- The car: a rounded cherry convertible, driver on the left ----

    public static Node Car()
    {
        const string Paint = "#ff5d73", Deep = "#e23d5b";
        // The Ref paths count from the prefab root and must match the nodes added below, including
        // the mixed case of BoyPos and girlPos.
        var root = Root("Car", "Carrier_Car", new Vector3(6.2f, 2f, 3.2f), speed: 11f, halfWidth: 1f, colliderX: 1.9f, "Car",
            ("BoyPos", new Ref("Body/Frame/BoyPos")), ("girlPos", new Ref("Body/Frame/girlPos")), ("Effect", new Ref("Effect")));
        var body = root.Add(new Node("Body"));
        // Positive z is the front and negative x the left, a convention the rest of the model
        // follows.
        foreach (var (n, x, z) in new[] { ("WheelFL", -0.88f, 1.0f), ("WheelFR", 0.88f, 1.0f), ("WheelBL", -0.88f, -1.0f), ("WheelBR", 0.88f, -1.0f) })
            body.Add(Wheel(n, new Vector3(x, 0.31f, z), 0.62f, 0.3f, "#ffffff"));
        // The node the bob clip moves. Seats and bodywork belong under it so that the couple
        // bounces with the car.
        var f = body.Add(new Node("Frame"));
        // A capsule's length is its y size. The 90 degree pitch lays it along z, so 2.95 becomes
        // the length and the z size of 0.42 becomes the height.
        f.Add(Node.Shape("Skirt", "Capsule", Deep, new Vector3(0, 0.46f, 0), new Vector3(1.74f, 2.95f, 0.42f), new Vector3(90, 0, 0), gloss: 0.5f));
        f.Add(Node.Shape("Shell", "Sphere", Paint, new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.78f, 3.1f), gloss: 0.6f));
        f.Add(Node.Shape("Hood", "Sphere", Paint, new Vector3(0, 0.84f, 0.9f), new Vector3(1.52f, 0.46f, 1.25f), gloss: 0.6f));
        f.Add(Node.Shape("Trunk", "Sphere", Paint, new Vector3(0, 0.82f, -1.02f), new Vector3(1.5f, 0.42f, 1.0f), gloss: 0.6f));
        f.Add(Node.Shape("HoodHeart", "Heart", "#ffffff", new Vector3(0, 1.06f, 1.0f), new Vector3(0.34f), new Vector3(80, 0, 0), gloss: 0.5f, shadow: false));
        f.Add(Node.Shape("Windscreen", "Cube", Glass, new Vector3(0, 1.2f, 0.45f), new Vector3(1.36f, 0.36f, 0.04f), new Vector3(-22, 0, 0), gloss: 1f, shadow: false));
        // Placed on the upper edge of the tilted glass: half its height, 0.18, leaning back 22
        // degrees, ends 0.17 higher and 0.07 further back, at about y 1.37 and z 0.38. Moving or
        // tilting the windscreen means working this out again.
        f.Add(Node.Shape("ScreenTop", "Capsule", Chrome, new Vector3(0, 1.37f, 0.38f), new Vector3(0.06f, 1.42f, 0.06f), new Vector3(0, 0, 90), gloss: 1f, shadow: false));
        foreach (var (side, x) in new[] { ("L", -0.38f), ("R", 0.38f) })
        {
            f.Add(Node.Shape("Cushion" + side, "Cube", Cream, new Vector3(x, 0.56f, -0.12f), new Vector3(0.56f, 0.12f, 0.52f)));
            f.Add(Node.Shape("Backrest" + side, "Capsule", Cream, new Vector3(x, 0.96f, -0.44f), new Vector3(0.56f, 0.66f, 0.18f), new Vector3(-8, 0, 0)));
            f.Add(Node.Shape("Headrest" + side, "Sphere", Cream, new Vector3(x, 1.36f, -0.5f), new Vector3(0.32f, 0.22f, 0.14f)));
            // The lights reuse the seat offset and scale it outwards: 0.38 * 1.45 puts the
            // headlights at x 0.55, and 1.55 puts the tail lights at 0.59.
            f.Add(Node.Shape("Headlight" + side, "Sphere", Lamp, new Vector3(x * 1.45f, 0.74f, 1.47f), new Vector3(0.3f, 0.24f, 0.14f), gloss: 1f, shadow: false));
            f.Add(Node.Shape("TailLight" + side, "Sphere", Tail, new Vector3(x * 1.55f, 0.74f, -1.52f), new Vector3(0.22f, 0.15f, 0.08f), gloss: 0.8f, shadow: false));
        }
        f.Add(Node.Shape("Bumper", "Capsule", Chrome, new Vector3(0, 0.36f, 1.54f), new Vector3(0.16f, 1.72f, 0.16f), new Vector3(0, 0, 90), gloss: 1f));
        f.Add(Node.Shape("BumperBack", "Capsule", Chrome, new Vector3(0, 0.36f, -1.54f), new Vector3(0.16f, 1.72f, 0.16f), new Vector3(0, 0, 90), gloss: 1f));
        f.Add(Node.Shape("Plate", "Cube", "#ffffff", new Vector3(0, 0.56f, -1.56f), new Vector3(0.5f, 0.16f, 0.03f), shadow: false));
        // Turned half round to face the rear and set at z -1.58, just behind the plate's back face
        // at -1.575, so the two surfaces do not coincide.
        f.Add(Node.Shape("PlateHeart", "Heart", Deep, new Vector3(0, 0.56f, -1.58f), new Vector3(0.12f), new Vector3(0, 180, 0), shadow: false));
        f.Add(Node.Shape("Column", "Cylinder", Tyre, new Vector3(-0.38f, 0.86f, 0.46f), new Vector3(0.06f, 0.34f, 0.06f), new Vector3(-50, 0, 0)));
        // Sits at the upper end of the column: half of its 0.34 length, tilted 50 degrees, leads
        // from y 0.86, z 0.46 to about y 0.97, z 0.33.
        f.Add(Node.Shape("SteeringWheel", "Torus", Tyre, new Vector3(-0.38f, 0.98f, 0.32f), new Vector3(0.5f, 0.6f, 0.5f), new Vector3(-58, 0, 0), gloss: 0.4f, shadow: false));
        f.Add(Node.Shape("Antenna", "Cylinder", Chrome, new Vector3(0.72f, 1.3f, -1.2f), new Vector3(0.025f, 0.9f, 0.025f), gloss: 1f, shadow: false));
        f.Add(Node.Shape("AntennaHeart", "Heart", "#ff5c9a", new Vector3(0.72f, 1.8f, -1.2f), new Vector3(0.2f), new Vector3(0, 180, 0), gloss: 0.6f, shadow: false));
        // Empty marker nodes for the two seats, at the same x as the cushions. The boy's is on the
        // side of the steering wheel.
        f.Add(new Node("BoyPos", new Vector3(-0.38f, 0.18f, -0.14f)));
        f.Add(new Node("girlPos", new Vector3(0.38f, 0.18f, -0.14f)));
        // Added to the root and not to Body, so the bob does not shake the emitters. The exhaust
        // starts at z -1.62, where the rear bumper ends (1.54 plus half of 0.16).
        root.Add(DriveEffect(new Vector3(0.55f, 0.34f, -1.62f), new Vector3(0, 2.1f, -0.2f)));
        return root;
    }

    // ---- The motorbike: a round mint scooter, the girlfriend riding pillion ----

    public static Node Motorbike()
    {
        const string Paint = "#2fd1b8", Deep = "#1aa893", Seat = "#7a4a33";
        var root = Root("Motorbike", "Carrier_Motorbike", new Vector3(6.2f, 2f, 2.6f), speed: 13f, halfWidth: 0.55f, colliderX: 1.0f, "Motorbike",
            ("BoyPos", new Ref("Body/Frame/BoyPos")), ("girlPos", new Ref("Body/Frame/girlPos")), ("Effect", new Ref("Effect")));
        var body = root.Add(new Node("Body"));
        body.Add(Wheel("WheelF", new Vector3(0, 0.32f, 0.82f), 0.64f, 0.2f, Chrome));
        body.Add(Wheel("WheelB", new Vector3(0, 0.32f, -0.78f), 0.64f, 0.22f, Chrome));
        var f = body.Add(new Node("Frame"));
        f.Add(Node.Shape("Tail", "Sphere", Paint, new Vector3(0, 0.66f, -0.5f), new Vector3(0.8f, 0.66f, 1.3f), gloss: 0.6f));
        // Shares nearly the same centre as the tail but is 0.02 wider and 0.02 shorter, so it
        // breaks through only along the sides and reads as a painted band.
        f.Add(Node.Shape("Stripe", "Sphere", "#ffffff", new Vector3(0, 0.64f, -0.5f), new Vector3(0.82f, 0.14f, 1.28f), gloss: 0.4f, shadow: false));
        f.Add(Node.Shape("Floorboard", "Cube", Cream, new Vector3(0, 0.38f, 0.32f), new Vector3(0.46f, 0.08f, 0.62f)));
        f.Add(Node.Shape("LegShield", "Capsule", Paint, new Vector3(0, 0.8f, 0.64f), new Vector3(0.62f, 0.98f, 0.24f), new Vector3(-14, 0, 0), gloss: 0.6f));
        f.Add(Node.Shape("Mudguard", "Sphere", Paint, new Vector3(0, 0.6f, 0.84f), new Vector3(0.3f, 0.24f, 0.62f), gloss: 0.6f));
        // Laid along z, it reaches from -0.93 to 0.37 and so lies under both seat markers, at z
        // 0.06 and -0.6.
        f.Add(Node.Shape("Seat", "Capsule", Seat, new Vector3(0, 0.97f, -0.28f), new Vector3(0.5f, 1.3f, 0.16f), new Vector3(90, 0, 0), gloss: 0.3f));
        f.Add(Node.Shape("Backrest", "Capsule", Cream, new Vector3(0, 1.2f, -0.98f), new Vector3(0.46f, 0.36f, 0.12f), new Vector3(-10, 0, 0)));
        f.Add(Node.Shape("Column", "Cylinder", Chrome, new Vector3(0, 1.24f, 0.66f), new Vector3(0.08f, 0.56f, 0.08f), new Vector3(-14, 0, 0), gloss: 1f));
        f.Add(Node.Shape("Handlebar", "Capsule", Chrome, new Vector3(0, 1.42f, 0.58f), new Vector3(0.07f, 0.86f, 0.07f), new Vector3(0, 0, 90), gloss: 1f, shadow: false));
        f.Add(Node.Shape("Headlight", "Sphere", Lamp, new Vector3(0, 1.36f, 0.76f), new Vector3(0.28f, 0.26f, 0.16f), gloss: 1f, shadow: false));
        f.Add(Node.Shape("LightRim", "Torus", Chrome, new Vector3(0, 1.36f, 0.74f), new Vector3(0.42f, 0.42f, 0.42f), new Vector3(90, 0, 0), gloss: 1f, shadow: false));
        f.Add(Node.Shape("TailLight", "Sphere", Tail, new Vector3(0, 0.8f, -1.16f), new Vector3(0.22f, 0.14f, 0.08f), gloss: 0.8f, shadow: false));
        f.Add(Node.Shape("Pipe", "Capsule", Chrome, new Vector3(0.32f, 0.36f, -0.72f), new Vector3(0.1f, 0.66f, 0.1f), new Vector3(90, 0, 0), gloss: 1f));
        // Here x is only a sign, unlike the real offset in the car's loop; each part multiplies it
        // by its own distance. The grips land at 0.43, the ends of the 0.86 handlebar.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            f.Add(Node.Shape("Grip" + side, "Sphere", Deep, new Vector3(x * 0.43f, 1.42f, 0.58f), new Vector3(0.1f, 0.1f, 0.1f), shadow: false));
            // The sign in the roll tips both stalks outwards. Their upper ends reach about x 0.34
            // and y 1.64, which is where the mirrors sit.
            f.Add(Node.Shape("Stalk" + side, "Cylinder", Chrome, new Vector3(x * 0.3f, 1.54f, 0.6f), new Vector3(0.02f, 0.22f, 0.02f), new Vector3(0, 0, -x * 20), gloss: 1f, shadow: false));
            f.Add(Node.Shape("Mirror" + side, "Sphere", Chrome, new Vector3(x * 0.35f, 1.66f, 0.6f), new Vector3(0.14f, 0.1f, 0.04f), gloss: 1f, shadow: false));
        }
        f.Add(Node.Shape("BackHeart", "Heart", "#ff5c9a", new Vector3(0, 0.82f, -1.2f), new Vector3(0.2f), new Vector3(0, 180, 0), gloss: 0.5f, shadow: false));
        // The seats are larger than life, so the couple reads on the scooter rather than a moped with dolls.
        f.Add(new Node("BoyPos", new Vector3(0, 0.58f, 0.06f), scale: new Vector3(1.2f)));
        f.Add(new Node("girlPos", new Vector3(0, 0.62f, -0.6f), scale: new Vector3(1.2f)));
        // The exhaust shares the pipe's x and y and starts just behind its rear end at z -1.05.
        root.Add(DriveEffect(new Vector3(0.32f, 0.36f, -1.08f), new Vector3(0, 2.2f, -0.3f)));
        return root;
    }

    // ---- The swing: a bench for two hanging from a heart balloon ----

    public static Node Qiuqian()
    {
        const string Bench = "#ff9cc8", Back = "#ffd1e3", Rope = "#fff4dc";
        var root = Root("Qiuqian", "Carrier_Qiuqian", new Vector3(6.2f, 2f, 2.0f), speed: 8f, halfWidth: 0.9f, colliderX: 1.8f, "Qiuqian",
            ("BoyPos", new Ref("Body/Swing/BoyPos")), ("girlPos", new Ref("Body/Swing/girlPos")),
            ("bottomPos", new Ref("bottomPos")), ("targetPos", new Ref("targetPos")));
        // Both position markers are direct children of the root, so the sway of Swing does not
        // move them.
        root.Add(new Node("bottomPos"));
        // The height it climbs to once boarded, six ahead.
        root.Add(new Node("targetPos", new Vector3(0, 2.2f, 6f)));

        var body = root.Add(new Node("Body"));
        // The swing hangs from the bar: its pivot is the bar, so the sway turns the bench about it.
        const float bar = 2.55f;
        var s = body.Add(new Node("Swing", new Vector3(0, bar, 0)));
        // Converts the bench height of 0.5 above ground into the pivot's space: 0.5 - 2.55 =
        // -2.05. The bench parts are placed from this value, so they keep their height if the bar
        // is moved.
        float seatY = 0.5f - bar;
        s.Add(Node.Shape("Bench", "Capsule", Bench, new Vector3(0, seatY, 0), new Vector3(0.16f, 1.78f, 0.56f), new Vector3(0, 0, 90), gloss: 0.4f));
        s.Add(Node.Shape("BenchEdge", "Capsule", "#ff6fa8", new Vector3(0, seatY - 0.06f, 0.24f), new Vector3(0.08f, 1.7f, 0.08f), new Vector3(0, 0, 90), gloss: 0.4f, shadow: false));
        s.Add(Node.Shape("Backrest", "Cube", Back, new Vector3(0, seatY + 0.3f, -0.3f), new Vector3(1.6f, 0.34f, 0.07f), new Vector3(-6, 0, 0)));
        s.Add(Node.Shape("BackHeart", "Heart", "#ff3d6e", new Vector3(0, seatY + 0.3f, -0.35f), new Vector3(0.26f), new Vector3(0, 180, 0), gloss: 0.6f, shadow: false));
        s.Add(Node.Shape("SafetyBar", "Capsule", Chrome, new Vector3(0, seatY + 0.32f, 0.42f), new Vector3(0.06f, 1.62f, 0.06f), new Vector3(0, 0, 90), gloss: 1f, shadow: false));
        // Lies on the pivot and along x, the axis of the sway, so it turns in place while the
        // bench swings.
        s.Add(Node.Shape("Bar", "Capsule", "#ffffff", Vector3.Zero, new Vector3(0.08f, 2.0f, 0.08f), new Vector3(0, 0, 90), gloss: 0.6f));
        string[] flowers = { "#ff5c9a", "#ffd84a", "#ffffff", "#c9a4ff" };
        foreach (var (side, x) in new[] { ("L", -0.9f), ("R", 0.9f) })
        {
            // The distance from bench to bar, 2.05. Centred halfway between them, each rope runs
            // from the bench up to the pivot at 0.
            float len = -seatY;
            s.Add(Node.Shape("Rope" + side, "Cylinder", Rope, new Vector3(x, seatY + len * 0.5f, 0), new Vector3(0.04f, len, 0.04f), shadow: false));
            // The post's x of 0.81 is half the safety bar's 1.62 length, and its top is at seatY +
            // 0.32, the height of that bar.
            s.Add(Node.Shape("SafetyPost" + side, "Cylinder", Chrome, new Vector3(x * 0.9f, seatY + 0.16f, 0.42f), new Vector3(0.04f, 0.32f, 0.04f), gloss: 1f, shadow: false));
            // The right rope starts two colours later, so flowers at equal height differ: the left
            // runs 0, 1, 2, 3, 0 and the right 2, 3, 0, 1, 2. The top flower ends at -0.08, just
            // under the bar.
            for (int i = 0; i < 5; i++)
                s.Add(Node.Shape($"Flower{side}{i}", "Sphere", flowers[(i + (x < 0 ? 0 : 2)) % 4],
                    new Vector3(x, seatY + 0.45f + i * 0.38f, 0), new Vector3(0.12f), shadow: false));
        }
        // The markers lie 0.36 below the middle of the bench, about 0.14 above ground, and not on
        // its surface. Under Swing they follow the sway.
        s.Add(new Node("BoyPos", new Vector3(-0.42f, seatY - 0.36f, -0.04f)));
        s.Add(new Node("girlPos", new Vector3(0.42f, seatY - 0.36f, -0.04f)));

        // The balloons above the bar, held by short strings; they bob on their own.
        var b = root.Add(new Node("Balloons", new Vector3(0, bar, 0)));
        // The strings lean inwards: their lower ends meet the bar near x 0.57 on either side, and
        // their upper ends close in to about 0.33 under the heart.
        b.Add(Node.Shape("StringL", "Cylinder", Rope, new Vector3(-0.45f, 0.28f, 0), new Vector3(0.02f, 0.56f, 0.02f), new Vector3(0, 0, -25), shadow: false));
        b.Add(Node.Shape("StringR", "Cylinder", Rope, new Vector3(0.45f, 0.28f, 0), new Vector3(0.02f, 0.56f, 0.02f), new Vector3(0, 0, 25), shadow: false));
        b.Add(Node.Shape("Heart", "Heart", "#ff3d6e", new Vector3(0, 0.9f, 0), new Vector3(1.05f), gloss: 0.8f));
        b.Add(Node.Shape("HeartShine", "Sphere", "#ffb3c9", new Vector3(-0.22f, 1.12f, 0.14f), new Vector3(0.14f, 0.19f, 0.05f), new Vector3(0, 0, 30), gloss: 1f, shadow: false));
        b.Add(Node.Shape("BalloonPink", "Sphere", "#ff9cc8", new Vector3(-0.85f, 0.66f, -0.1f), new Vector3(0.46f, 0.55f, 0.46f), gloss: 0.8f));
        b.Add(Node.Shape("BalloonYellow", "Sphere", "#ffd84a", new Vector3(0.85f, 0.7f, 0.05f), new Vector3(0.44f, 0.53f, 0.44f), gloss: 0.8f));
        b.Add(Node.Shape("KnotPink", "Cone", "#ff9cc8", new Vector3(-0.8f, 0.38f, -0.1f), new Vector3(0.1f, 0.1f, 0.1f), new Vector3(180, 0, 0), shadow: false));
        b.Add(Node.Shape("KnotYellow", "Cone", "#ffd84a", new Vector3(0.8f, 0.42f, 0.05f), new Vector3(0.1f, 0.1f, 0.1f), new Vector3(180, 0, 0), shadow: false));
        return root;
    }

    // ---- Clips ----

    private static string N(float v) => Json.Num(v);

    /// <summary>
    /// Writes an animator with a single state, which is also the default, and no transitions, so
    /// there is nothing to leave it for. The names go into the JSON unescaped and must not contain
    /// quotes or backslashes.
    /// </summary>
    private static void WriteController(string dir, string name, string state, string clip)
    {
        File.WriteAllText(Path.Combine(dir, name + ".json"),
            "{ \"kind\": \"animator\",\n  \"parameters\": [],\n" +
            $"  \"defaultState\": \"{state}\",\n  \"states\": [ {{ \"name\": \"{state}\", \"clip\": \"{clip}\" }} ],\n  \"transitions\": []\n}}\n");
    }

    /// <summary>A frame on its springs: a little bounce twice per cycle with a nod and a sway.</summary>
    private static void WriteClip(string dir, string name, float length, string path, float y, float pitch, float roll)
    {
        // The nod runs at double speed, so 8 steps give it 4 per swing and land on its peaks. With
        // 4 steps each key would fall where the nod is zero, and it would vanish.
        const int samples = 8;
        var pos = new StringBuilder();
        var rot = new StringBuilder();
        // The inclusive end adds a ninth key at the full length. There the curves are back at
        // their starting values apart from rounding, so the loop closes without a jump.
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples, time = t * length;
            // The absolute value folds the sine into two upward humps, so the frame never dips
            // below its rest height. For the car, y is 0.03 at 0.125 seconds and back to 0 at
            // 0.25.
            float bounce = MathF.Abs(MathF.Sin(t * MathF.Tau));
            if (i > 0) { pos.Append(", "); rot.Append(", "); }
            // A key is time followed by x, y and z. The rest position is written as zero, which
            // fits because Frame sits at the origin of Body.
            pos.Append($"[{N(time)}, 0, {N(y * bounce)}, 0]");
            rot.Append($"[{N(time)}, {N(pitch * MathF.Sin(t * MathF.Tau * 2f))}, 0, {N(roll * MathF.Sin(t * MathF.Tau))}]");
        }
        File.WriteAllText(Path.Combine(dir, name + ".json"),
            $"{{ \"kind\": \"clip\", \"length\": {N(length)}, \"loop\": true,\n  \"curves\": [\n" +
            $"    {{ \"path\": \"{path}\", \"property\": \"position\", \"interpolation\": \"smooth\", \"keys\": [{pos}] }},\n" +
            $"    {{ \"path\": \"{path}\", \"property\": \"rotation\", \"interpolation\": \"smooth\", \"keys\": [{rot}] }}\n  ]\n}}\n");
    }

    /// <summary>The bench sways gently forward and back under the bar; the balloons bob and rock out of step.</summary>
    private static void WriteSwingClip(string dir)
    {
        const float length = 2.4f;
        // Gives a key every 0.2 seconds. The sway's extremes fall exactly on keys: 7 degrees at
        // 0.6 seconds and -7 at 1.8.
        const int samples = 12;
        var sway = new StringBuilder();
        var bob = new StringBuilder();
        var rock = new StringBuilder();
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples, time = t * length;
            if (i > 0) { sway.Append(", "); bob.Append(", "); rock.Append(", "); }
            sway.Append($"[{N(time)}, {N(7f * MathF.Sin(t * MathF.Tau))}, 0, 0]");
            // The keys hold the full local position and not an offset, so 2.55 repeats the bar
            // height in Qiuqian and has to change with it. The 0.8 phase starts the bob at about
            // 2.62; as it runs through two whole periods, the last key still meets the first.
            bob.Append($"[{N(time)}, 0, {N(2.55f + 0.1f * MathF.Sin(t * MathF.Tau * 2f + 0.8f))}, 0]");
            // The two axes differ in phase: the tilt about x is shifted by 1.3 and starts near 1.9
            // degrees, while the roll about z starts at 0.
            rock.Append($"[{N(time)}, {N(2f * MathF.Sin(t * MathF.Tau + 1.3f))}, 0, {N(4f * MathF.Sin(t * MathF.Tau))}]");
        }
        // The file name must stay the one the Qiuqian controller refers to in Build, and the curve
        // paths must match the node names in the prefab.
        File.WriteAllText(Path.Combine(dir, "QiuqianSway.json"),
            $"{{ \"kind\": \"clip\", \"length\": {N(length)}, \"loop\": true,\n  \"curves\": [\n" +
            $"    {{ \"path\": \"Body/Swing\", \"property\": \"rotation\", \"interpolation\": \"smooth\", \"keys\": [{sway}] }},\n" +
            $"    {{ \"path\": \"Balloons\", \"property\": \"position\", \"interpolation\": \"smooth\", \"keys\": [{bob}] }},\n" +
            $"    {{ \"path\": \"Balloons\", \"property\": \"rotation\", \"interpolation\": \"smooth\", \"keys\": [{rock}] }}\n  ]\n}}\n");
    }
}
