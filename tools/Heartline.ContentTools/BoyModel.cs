/*
 * Builds the player's skins as trees of Node shapes: the clothes and colours follow from the
 * wealth, the proportions from the build. Skin makes the joints first (hips, then legs and torso,
 * then arms and head on the torso) and hangs the visible shapes under them, so turning a joint
 * carries everything below it; AddClothesDetails and AddHair add the parts that depend on wealth.
 * RestPose repeats the hip height, slouch and arm splay that Skin gives its joints, and
 * BoyAnimations adds its clip offsets to those values, so the two must be changed together.
 */
using System.Numerics;

namespace Heartline.ContentTools;

/// <summary>
/// The player's six skins, built from primitives with cute proportions (a large head on a small body).
/// Class shows in the clothes (poor: patched browns and a beanie; ordinary: blue tee, jeans, sneakers;
/// rich: dark suit, tie, gold), build in the body (weak: thin limbs, narrow chest, a slouch; strong: broad
/// chest and shoulders, thick arms).
/// Every skin has the same rig: Hips, Torso, Head, ArmL, ArmR, LegL, LegR, which the clips animate.
/// </summary>
public static class BoyModel
{
    /// <summary>
    /// Shared by face, ears, neck, hands and bare limbs, so that the pieces join without a visible
    /// change of colour.
    /// </summary>
    public const string SkinTone = "#ffd2ae";

    /// <summary>
    /// The switches below treat Rich as their default case, so a value added here would be dressed
    /// as rich until it gets cases of its own.
    /// </summary>
    public enum Wealth { Poor, Ordinary, Rich }

    /// <summary>
    /// Sizes in units, the slouch in degrees. Arm and Leg are thicknesses; the length of a leg
    /// follows from HipHeight, and arms and torso have the same length in both builds.
    /// </summary>
    public sealed record Build(float TorsoWidth, float TorsoDepth, float ShoulderX, float Arm, float Leg, float Slouch, float HipHeight);

    /// <summary>
    /// The slouch of 9 tips the torso forward, and the head turns back by 0.4 of it, 3.6 degrees,
    /// so the face still points 5.4 degrees down.
    /// </summary>
    public static readonly Build Weak = new(0.40f, 0.27f, 0.25f, 0.105f, 0.12f, 9f, 0.44f);
    /// <summary>
    /// Also the mark by which the code tells the builds apart. Records compare by value, so a copy
    /// with any number changed counts as not strong and loses the chest, the shoulders and the
    /// wider splay.
    /// </summary>
    public static readonly Build Strong = new(0.62f, 0.36f, 0.37f, 0.19f, 0.17f, 0f, 0.47f);

    /// <summary>
    /// Paths below the skin's root, spelled from the node names given in Skin. The channels in
    /// BoyAnimations use the same paths, so a joint renamed in one place must be renamed in all
    /// three.
    /// </summary>
    public static readonly string[] RigParts = ["Hips", "Hips/Torso", "Hips/Torso/Head", "Hips/Torso/ArmL", "Hips/Torso/ArmR", "Hips/LegL", "Hips/LegR"];

    /// <summary>The rest pose of the animated parts: the hips' position and the others' rotations.</summary>
    public sealed record Rest(Vector3 Hips, Vector3 Torso, Vector3 Head, Vector3 ArmL, Vector3 ArmR);

    /// <summary>
    /// Legs and hip rotation are left out because they rest at zero. A clip writes rest plus
    /// offset, so a value here that differs from the joint in Skin would make the part jump when a
    /// clip takes over.
    /// </summary>
    public static Rest RestPose(Build b)
    {
        bool strong = b == Strong;
        // The same 12 and 5 degrees stand at the arm joints in Skin.
        float splay = strong ? 12f : 5f;
        // The arms splay in mirror image: negative about z on the left, positive on the right.
        return new Rest(new Vector3(0, b.HipHeight, 0), new Vector3(b.Slouch, 0, 0), new Vector3(-b.Slouch * 0.4f, 0, 0),
            new Vector3(0, 0, -splay), new Vector3(0, 0, splay));
    }

    /// <summary>
    /// BareArms and Shorts choose which shapes are built, the other fields colour them. Pants also
    /// colours the shorts and the waist, and Hair is handed on to AddHair.
    /// </summary>
    private sealed record Outfit(string Shirt, string Sleeve, bool BareArms, string Pants, bool Shorts, string Shoes, string Hair, float ShoeGloss);

    /// <summary>
    /// Returns a new tree on each call, its root named after the skin; clip paths begin with that
    /// name.
    /// </summary>
    public static Node Skin(string name, Wealth wealth, Build b)
    {
        bool strong = b == Strong;
        // Among the poor only the strong one has bare arms, and both wear shorts. With bare arms
        // the sleeve colour goes unused, as arm and shoulder take the skin tone directly.
        var o = wealth switch
        {
            Wealth.Poor => new Outfit(strong ? "#8f7d64" : "#a08f78", strong ? SkinTone : "#a08f78", strong, "#6b5844", true, "#4a4038", "#3b2a20", 0.1f),
            Wealth.Ordinary => new Outfit(strong ? "#2f8ff0" : "#55b4ff", strong ? "#2f8ff0" : "#55b4ff", false, "#34528e", false, "#ffffff", "#6a4126", 0.3f),
            _ => new Outfit("#262a40", "#262a40", false, "#262a40", false, "#6b3a14", "#1c1c24", 0.8f),
        };

        var root = new Node(name);
        float hipY = b.HipHeight;
        // The root stays at the origin and the hips carry the height, because clips animate the
        // position of Hips.
        var hips = root.Add(new Node("Hips", new Vector3(0, hipY, 0)));

        // Legs hang from hip pivots so a rotation about x swings them.
        float legX = b.TorsoWidth * 0.24f + 0.02f;
        // One pass per side: sx is -1 for left and 1 for right and mirrors the x position. The
        // weak build's legs stand at 0.116 from the middle, the strong one's at about 0.169.
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var leg = hips.Add(new Node("Leg" + side, new Vector3(sx * legX, 0.02f, 0)));
            // Measured from the hip pivot down, 0.38 for the weak build and 0.41 for the strong
            // one. Shin, shoe and sole are placed by it, so a change of HipHeight keeps the feet
            // at the same level.
            float legLen = hipY - 0.06f;
            if (o.Shorts)
            {
                leg.Add(Node.Shape("Shorts", "Cylinder", o.Pants, new Vector3(0, -0.1f, 0), new Vector3(b.Leg * 1.55f, 0.22f, b.Leg * 1.55f)));
                leg.Add(Node.Shape("Shin", "Capsule", SkinTone, new Vector3(0, -legLen * 0.62f, 0), new Vector3(b.Leg * 0.85f, legLen * 0.6f, b.Leg * 0.85f)));
            }
            else
                leg.Add(Node.Shape("Leg", "Capsule", o.Pants, new Vector3(0, -legLen * 0.5f, 0), new Vector3(b.Leg, legLen + 0.02f, b.Leg)));
            // The quarter turn about x lays the capsule down, so its 0.26 runs from heel to toe;
            // the shift of 0.05 in z lets the toe stick out in front.
            var shoe = Node.Shape("Shoe", "Capsule", o.Shoes, new Vector3(0, -legLen + 0.02f, 0.05f), new Vector3(b.Leg * 1.25f, 0.26f, 0.12f), new Vector3(90, 0, 0), o.ShoeGloss);
            leg.Add(shoe);
            if (wealth == Wealth.Ordinary)
                leg.Add(Node.Shape("Sole", "Cube", "#e94f6a", new Vector3(0, -legLen - 0.03f, 0.05f), new Vector3(b.Leg * 1.2f, 0.03f, 0.24f)));
        }

        // Torso: a rounded body whose pivot is the waist; chest leans forward on a slouching build.
        var torso = hips.Add(new Node("Torso", new Vector3(0, 0.02f, 0), new Vector3(b.Slouch, 0, 0)));
        // Common to both builds. Chest, shoulders, neck and clothes are placed as shares of it, so
        // they move along if it changes.
        float torsoH = 0.5f;
        torso.Add(Node.Shape("Body", "Capsule", o.Shirt, new Vector3(0, torsoH * 0.5f, 0), new Vector3(b.TorsoWidth, torsoH + 0.12f, b.TorsoDepth), gloss: wealth == Wealth.Rich ? 0.35f : 0.15f));
        // In the colour of the trousers, to cover the joint between body and legs when the torso
        // turns.
        torso.Add(Node.Shape("Waist", "Cylinder", o.Pants, new Vector3(0, 0.03f, 0), new Vector3(b.TorsoWidth * 0.92f, 0.12f, b.TorsoDepth * 0.92f)));
        if (strong)
        {
            // A V-shaped chest: a wider upper block and round shoulders.
            torso.Add(Node.Shape("Chest", "Capsule", o.Shirt, new Vector3(0, torsoH * 0.72f, 0.01f), new Vector3(0.28f, b.TorsoWidth * 1.12f, b.TorsoDepth * 1.02f), new Vector3(0, 0, 90)));
        }
        // Given the torso and not the hips, so the details lean and twist with the body.
        AddClothesDetails(torso, wealth, b, torsoH);

        // Arms hang from shoulder pivots.
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The shoulder sits at 0.41 above the waist, 0.25 out on the weak build and 0.37 on
            // the strong one. The splay must equal the one in RestPose.
            var arm = torso.Add(new Node("Arm" + side, new Vector3(sx * b.ShoulderX, torsoH * 0.82f, 0), new Vector3(0, 0, sx * (strong ? 12f : 5f))));
            // Everything on the arm hangs at a share of this length below the shoulder; the hand,
            // at 0.95, is centred 0.399 down. There is no elbow joint, so sleeve and forearm swing
            // as one.
            float armLen = 0.42f;
            if (o.BareArms)
                arm.Add(Node.Shape("Arm", "Capsule", SkinTone, new Vector3(0, -armLen * 0.45f, 0), new Vector3(b.Arm, armLen, b.Arm)));
            else
            {
                arm.Add(Node.Shape("Sleeve", "Capsule", o.Sleeve, new Vector3(0, -armLen * 0.3f, 0), new Vector3(b.Arm * 1.1f, armLen * 0.65f, b.Arm * 1.1f)));
                // The rich suit has long sleeves, so the forearm keeps the sleeve's colour; the
                // others show skin.
                arm.Add(Node.Shape("Forearm", "Capsule", wealth == Wealth.Rich ? o.Sleeve : SkinTone, new Vector3(0, -armLen * 0.62f, 0), new Vector3(b.Arm * 0.9f, armLen * 0.5f, b.Arm * 0.9f)));
            }
            if (strong)
                arm.Add(Node.Shape("Shoulder", "Sphere", o.BareArms ? SkinTone : o.Sleeve, new Vector3(0, -0.02f, 0), new Vector3(b.Arm * 1.45f)));
            arm.Add(Node.Shape("Hand", "Sphere", SkinTone, new Vector3(0, -armLen * 0.95f, 0), new Vector3(b.Arm * 1.2f)));
            // One watch, on the left wrist, where sx is negative.
            if (wealth == Wealth.Rich && sx < 0)
                arm.Add(Node.Shape("Watch", "Cylinder", "#ffd23f", new Vector3(0, -armLen * 0.78f, 0), new Vector3(b.Arm * 1.05f, 0.05f, b.Arm * 1.05f), gloss: 0.9f));
        }

        // The head: big and round, with the face on its +z side.
        var head = torso.Add(new Node("Head", new Vector3(0, torsoH + 0.05f, 0), new Vector3(-b.Slouch * 0.4f, 0, 0)));
        // The head's size, larger than the torso's 0.5. Face, ears and hair scale with it, while
        // the small features keep fixed sizes and take their place from it.
        float hs = 0.74f;
        head.Add(Node.Shape("Neck", "Cylinder", SkinTone, new Vector3(0, 0.03f, 0), new Vector3(0.14f, 0.1f, 0.14f)));
        // Centred half its size above the head joint, so the head nods about the neck and not
        // about its own middle.
        head.Add(Node.Shape("Face", "Sphere", SkinTone, new Vector3(0, hs * 0.5f, 0), new Vector3(hs, hs * 0.94f, hs * 0.92f)));
        head.Add(Node.Shape("EarL", "Sphere", SkinTone, new Vector3(-hs * 0.49f, hs * 0.48f, 0), new Vector3(0.12f, 0.16f, 0.09f)));
        head.Add(Node.Shape("EarR", "Sphere", SkinTone, new Vector3(hs * 0.49f, hs * 0.48f, 0), new Vector3(0.12f, 0.16f, 0.09f)));
        // The anchor for eyes, lenses, monocle, cheeks and mouth: about 0.348 up and 0.318
        // forward, just inside the front of the face, which reaches about 0.34, so the features
        // stand out of it.
        float eyeY = hs * 0.47f, eyeZ = hs * 0.43f;
        // The sunglasses replace the eyes, so this skin gets neither eyes nor shines.
        if (wealth == Wealth.Rich && strong)
        {
            // Sunglasses: two dark lenses on the face and a gold bridge.
            head.Add(Node.Shape("LensL", "Sphere", "#15151f", new Vector3(-0.115f, eyeY, eyeZ + 0.01f), new Vector3(0.17f, 0.12f, 0.06f), gloss: 1f, shadow: false));
            head.Add(Node.Shape("LensR", "Sphere", "#15151f", new Vector3(0.115f, eyeY, eyeZ + 0.01f), new Vector3(0.17f, 0.12f, 0.06f), gloss: 1f, shadow: false));
            head.Add(Node.Shape("Bridge", "Cube", "#ffd23f", new Vector3(0, eyeY + 0.02f, eyeZ + 0.035f), new Vector3(0.07f, 0.02f, 0.02f), gloss: 0.9f, shadow: false));
        }
        else
        {
            foreach (var ex in new[] { -0.12f, 0.12f })
            {
                // The sign of ex picks the name. Poor and weak gets eyes 0.07 high in place of
                // 0.11, which makes them look tired.
                head.Add(Node.Shape(ex < 0 ? "EyeL" : "EyeR", "Sphere", "#2a1c24", new Vector3(ex, eyeY, eyeZ), new Vector3(0.085f, wealth == Wealth.Poor && !strong ? 0.07f : 0.11f, 0.05f), gloss: 0.8f, shadow: false));
                // Shifted the same way on both eyes, as one light would do, and not mirrored.
                head.Add(Node.Shape(ex < 0 ? "ShineL" : "ShineR", "Sphere", "#ffffff", new Vector3(ex + 0.018f, eyeY + 0.025f, eyeZ + 0.025f), new Vector3(0.03f), shadow: false));
            }
            // The strong rich skin took the branch above, so here rich means the weak build.
            if (wealth == Wealth.Rich)
            {
                // A monocle for the thin millionaire.
                head.Add(Node.Shape("Monocle", "Torus", "#ffd23f", new Vector3(0.12f, eyeY, eyeZ + 0.03f), new Vector3(0.16f, 0.16f, 0.16f), new Vector3(90, 0, 0), gloss: 0.9f, shadow: false));
            }
        }
        head.Add(Node.Shape("CheekL", "Sphere", "#ff9aa8", new Vector3(-0.2f, eyeY - 0.09f, eyeZ - 0.03f), new Vector3(0.09f, 0.05f, 0.04f), shadow: false));
        head.Add(Node.Shape("CheekR", "Sphere", "#ff9aa8", new Vector3(0.2f, eyeY - 0.09f, eyeZ - 0.03f), new Vector3(0.09f, 0.05f, 0.04f), shadow: false));
        // Mouth: a smile when rich or strong, a small flat one when poor and weak.
        bool smile = wealth != Wealth.Poor || strong;
        // The turn about z lays the capsule across the face, so its second size is the width of
        // the mouth: 0.1 for a smile, 0.06 otherwise.
        head.Add(Node.Shape("Mouth", "Capsule", "#b8405a", new Vector3(0, eyeY - 0.15f, eyeZ - 0.01f), new Vector3(0.035f, smile ? 0.1f : 0.06f, 0.03f), new Vector3(0, 0, 90), shadow: false));
        AddHair(head, wealth, strong, hs, o.Hair);

        return root;
    }

    /// <summary>
    /// Heights are shares of torsoH and widths shares of the build's torso, so one set of details
    /// fits both builds.
    /// </summary>
    private static void AddClothesDetails(Node torso, Wealth wealth, Build b, float torsoH)
    {
        // Half the depth, where the chest ends in front: 0.135 for the weak build, 0.18 for the
        // strong one. Flat pieces are placed around it so that they show on the cloth.
        float front = b.TorsoDepth * 0.5f;
        switch (wealth)
        {
            case Wealth.Poor:
                // Patches and a torn hem.
                torso.Add(Node.Shape("Patch", "Cube", "#c9a46a", new Vector3(-b.TorsoWidth * 0.18f, torsoH * 0.55f, front - 0.005f), new Vector3(0.1f, 0.1f, 0.03f), new Vector3(0, 0, 12)));
                torso.Add(Node.Shape("Patch2", "Cube", "#7a9a8a", new Vector3(b.TorsoWidth * 0.2f, torsoH * 0.3f, front - 0.01f), new Vector3(0.08f, 0.07f, 0.03f), new Vector3(0, 0, -20)));
                // At 0.98 of the torso's width and depth it is a little larger than the waist
                // piece at 0.92, which would otherwise hide it.
                torso.Add(Node.Shape("Rope", "Cylinder", "#c8b07a", new Vector3(0, 0.1f, 0), new Vector3(b.TorsoWidth * 0.98f, 0.03f, b.TorsoDepth * 0.98f)));
                break;
            case Wealth.Ordinary:
                torso.Add(Node.Shape("Stripe", "Cube", "#ffffff", new Vector3(0, torsoH * 0.55f, front - 0.01f), new Vector3(b.TorsoWidth * 0.8f, 0.05f, 0.03f)));
                torso.Add(Node.Shape("Belt", "Cylinder", "#3a2a20", new Vector3(0, 0.1f, 0), new Vector3(b.TorsoWidth * 0.97f, 0.04f, b.TorsoDepth * 0.97f)));
                break;
            default:
                // Shirt front, lapels, a red tie and a gold chain.
                torso.Add(Node.Shape("ShirtFront", "Cube", "#ffffff", new Vector3(0, torsoH * 0.68f, front - 0.02f), new Vector3(b.TorsoWidth * 0.28f, torsoH * 0.38f, 0.04f)));
                // The offsets from the front order the layers: shirt front at -0.02, lapels at
                // -0.01, the tie at 0, so the tie lies over the shirt.
                torso.Add(Node.Shape("Tie", "Cube", "#e0283e", new Vector3(0, torsoH * 0.62f, front + 0.0f), new Vector3(0.055f, torsoH * 0.34f, 0.03f), gloss: 0.6f));
                torso.Add(Node.Shape("Knot", "Cube", "#e0283e", new Vector3(0, torsoH * 0.83f, front + 0.0f), new Vector3(0.07f, 0.05f, 0.035f), new Vector3(0, 0, 45), gloss: 0.6f));
                torso.Add(Node.Shape("LapelL", "Cube", "#3a3f5c", new Vector3(-b.TorsoWidth * 0.17f, torsoH * 0.68f, front - 0.01f), new Vector3(0.05f, torsoH * 0.36f, 0.035f), new Vector3(0, 0, -14)));
                torso.Add(Node.Shape("LapelR", "Cube", "#3a3f5c", new Vector3(b.TorsoWidth * 0.17f, torsoH * 0.68f, front - 0.01f), new Vector3(0.05f, torsoH * 0.36f, 0.035f), new Vector3(0, 0, 14)));
                torso.Add(Node.Shape("Chain", "Torus", "#ffd23f", new Vector3(0, torsoH * 0.86f, 0.02f), new Vector3(b.TorsoWidth * 0.75f, 0.12f, b.TorsoDepth * 1.05f), new Vector3(-12, 0, 0), gloss: 1f, shadow: false));
                torso.Add(Node.Shape("Pocket", "Cube", "#ffd23f", new Vector3(-b.TorsoWidth * 0.3f, torsoH * 0.7f, front - 0.03f), new Vector3(0.07f, 0.03f, 0.03f), gloss: 0.9f));
                break;
        }
    }

    /// <summary>
    /// All pieces hang from the head joint, so hair and hats nod with it. Positions are mostly
    /// shares of hs; y is measured from the neck, with the middle of the face at half of hs.
    /// </summary>
    private static void AddHair(Node head, Wealth wealth, bool strong, float hs, string hair)
    {
        switch (wealth)
        {
            case Wealth.Poor:
                // A knitted beanie pulled low, tufts poking out.
                head.Add(Node.Shape("Beanie", "Sphere", strong ? "#6f8f7a" : "#8a8a8a", new Vector3(0, hs * 0.72f, -0.01f), new Vector3(hs * 1.02f, hs * 0.62f, hs * 0.98f)));
                // Slightly wider than the beanie, 1.03 against 1.02 of the head, so that it shows
                // as a band around it.
                head.Add(Node.Shape("BeanieRim", "Cylinder", strong ? "#5b7a66" : "#747474", new Vector3(0, hs * 0.62f, -0.01f), new Vector3(hs * 1.03f, 0.08f, hs * 0.99f)));
                head.Add(Node.Shape("Tuft", "Sphere", hair, new Vector3(-hs * 0.38f, hs * 0.5f, hs * 0.2f), new Vector3(0.12f, 0.1f, 0.1f)));
                head.Add(Node.Shape("Tuft2", "Sphere", hair, new Vector3(hs * 0.4f, hs * 0.52f, hs * 0.12f), new Vector3(0.1f, 0.1f, 0.1f)));
                if (!strong) head.Add(Node.Shape("Pompom", "Sphere", "#b0b0b0", new Vector3(0, hs * 1.08f, -0.02f), new Vector3(0.14f)));
                break;
            case Wealth.Ordinary:
                head.Add(Node.Shape("Hair", "Sphere", hair, new Vector3(0, hs * 0.68f, -0.04f), new Vector3(hs * 1.04f, hs * 0.72f, hs * 0.98f), gloss: 0.35f));
                // Turned 78 degrees about z, so the long side of the capsule runs across the
                // forehead with a slight slant.
                head.Add(Node.Shape("Fringe", "Capsule", hair, new Vector3(0.05f, hs * 0.84f, hs * 0.34f), new Vector3(0.16f, hs * 0.52f, 0.12f), new Vector3(0, 0, 78), gloss: 0.35f));
                if (strong)
                {
                    // A backwards cap for the sporty one.
                    head.Add(Node.Shape("Cap", "Sphere", "#e94f6a", new Vector3(0, hs * 0.86f, -0.02f), new Vector3(hs * 0.96f, hs * 0.46f, hs * 0.94f)));
                    // Its z is negative, behind the head, since the face looks along +z; that is
                    // what turns the cap backwards.
                    head.Add(Node.Shape("Brim", "Cylinder", "#e94f6a", new Vector3(0, hs * 0.78f, -hs * 0.5f), new Vector3(0.36f, 0.03f, 0.26f)));
                }
                break;
            default:
                // Slicked hair with a shine, and a top hat or a gold crown.
                head.Add(Node.Shape("Hair", "Sphere", hair, new Vector3(0, hs * 0.7f, -0.03f), new Vector3(hs * 1.03f, hs * 0.66f, hs * 0.98f), gloss: 0.9f));
                head.Add(Node.Shape("Parting", "Capsule", hair, new Vector3(-0.1f, hs * 0.88f, hs * 0.22f), new Vector3(0.14f, hs * 0.5f, 0.12f), new Vector3(0, 30, 80), gloss: 0.9f));
                if (strong)
                {
                    head.Add(Node.Shape("Crown", "Cylinder", "#ffd23f", new Vector3(0, hs * 1.06f, 0), new Vector3(0.36f, 0.16f, 0.36f), gloss: 1f));
                    // Five spikes, 72 degrees apart. The angle also goes into the name, Spike0 to
                    // Spike288, which keeps the names distinct.
                    foreach (var a in new[] { 0f, 72f, 144f, 216f, 288f })
                    {
                        float r = a * MathF.PI / 180f;
                        // Set on a circle of radius 0.15 around the crown: angle 0 gives x 0 and z
                        // 0.15, right in front, and 72 gives about x 0.143 and z 0.046.
                        head.Add(Node.Shape("Spike" + (int)a, "Cone", "#ffd23f", new Vector3(MathF.Sin(r) * 0.15f, hs * 1.06f + 0.13f, MathF.Cos(r) * 0.15f), new Vector3(0.08f, 0.12f, 0.08f), gloss: 1f, shadow: false));
                    }
                    head.Add(Node.Shape("Jewel", "Sphere", "#e0283e", new Vector3(0, hs * 1.06f, 0.18f), new Vector3(0.06f), gloss: 1f, shadow: false));
                }
                else
                {
                    head.Add(Node.Shape("HatBrim", "Cylinder", "#15151f", new Vector3(0, hs * 0.98f, 0), new Vector3(0.66f, 0.03f, 0.62f), gloss: 0.5f));
                    // Raised by 0.2, half its height of 0.4, so that it stands on the brim.
                    head.Add(Node.Shape("HatTop", "Cylinder", "#15151f", new Vector3(0, hs * 0.98f + 0.2f, 0), new Vector3(0.4f, 0.4f, 0.38f), gloss: 0.5f));
                    // A hundredth wider than the hat, 0.41 against 0.4, or it would vanish inside
                    // it.
                    head.Add(Node.Shape("HatBand", "Cylinder", "#e0283e", new Vector3(0, hs * 0.98f + 0.06f, 0), new Vector3(0.41f, 0.07f, 0.39f)));
                }
                break;
        }
    }
}
