/*
 * Builds the node trees for three female character looks, and the signs and sparkles that float
 * around them, from scaled primitive shapes. Rig is the centre: it picks a palette, creates the
 * joint nodes from the hips outwards, hangs the look's shapes on them, and leaves the hand props
 * and head to private helpers. Companions puts the returned trees under its prefab roots, while
 * GirlAnimations reads the hip height and arm rest rotations from here, so prefabs and clips must
 * be regenerated together. Node names double as paths for references and clip channels. Nothing is
 * kept between calls.
 */
using System.Numerics;

namespace Heartline.ContentTools;

/// <summary>
/// The girls, built from primitives with the player's cute proportions (a big head on a small body): the
/// girlfriend in a pink dress with long hair and a bow, her bride look in a white gown with a veil, a tiara
/// and a bouquet, and the rival in a flashy magenta mini dress with big blonde hair, sunglasses and gold.
/// Every look has the same rig (Hips, Torso, Head, ArmL/Elbow/Hand, ArmR/Elbow/Hand, LegL, LegR), which
/// the clips animate; the left arm's three bones are the hand IK chain.
/// </summary>
public static class GirlModel
{
    public const string SkinTone = "#ffdcc0";

    /// <summary>
    /// The switches name Girl and Bride and let the rest fall to the rival's branch, while other
    /// choices test for Rival directly. A fourth value would therefore get her palette, dress and
    /// hair but the plain skin tone and no heels, so go through both kinds of test when adding one.
    /// </summary>
    public enum Look { Girl, Bride, Rival }

    /// <summary>
    /// Used for the hips node in Rig and as the rest position of the clips' hip channel, since a
    /// clip's offset is added to it. The legs are cut to fit: 0.42 less 0.05 gives a leg of 0.37.
    /// </summary>
    public const float HipHeight = 0.42f;
    /// <summary>
    /// Shoulders, head and chest trims are placed as fractions of this or just above it: at 0.4 the
    /// arm pivots sit at 0.328 and the head pivot at 0.44 above the torso node.
    /// </summary>
    public const float TorsoHeight = 0.4f;
    public const float ShoulderX = 0.17f;
    public const float UpperArm = 0.22f;
    public const float Forearm = 0.21f;

    /// <summary>The rest rotations of the animated parts; clips add their offsets to these.</summary>
    public static readonly Vector3 ArmLRest = new(0, 0, -8), ArmRRest = new(0, 0, 8);

    private sealed record Palette(string Dress, string DressDark, string Trim, string Hair, string HairDark, string Shoes, string Lips, string Eyes);

    private static Palette Colours(Look look) => look switch
    {
        Look.Girl => new("#ff7fb0", "#f25c98", "#ffffff", "#7a4a2e", "#5e3620", "#e0365e", "#e8547a", "#3a2430"),
        Look.Bride => new("#fffaf6", "#f2ece6", "#ffe6ef", "#7a4a2e", "#5e3620", "#ffffff", "#e8547a", "#3a2430"),
        _ => new("#d8177e", "#a50f60", "#ffd23f", "#ffe27a", "#f2c14e", "#1a1a22", "#d0103a", "#2a2440"),
    };

    /// <summary>
    /// The name becomes the first part of paths such as "body/Hips/Torso/Head", and the clips are
    /// written for "body" and "xinBody", so a caller using another name gets a rig that no clip
    /// moves. The girlfriend's prefab holds two rigs and passes active: false for the second, so
    /// one look shows at the start.
    /// </summary>
    public static Node Rig(string name, Look look, bool active = true)
    {
        var c = Colours(look);
        var root = new Node(name) { Active = active };
        var hips = root.Add(new Node("Hips", new Vector3(0, HipHeight, 0)));

        // Legs hang from hip pivots; the bride's are hidden under her gown but still move it.
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var leg = hips.Add(new Node("Leg" + side, new Vector3(sx * 0.075f, 0.0f, 0)));
            float len = HipHeight - 0.05f;
            // A shape is placed by its centre, so moving it down half its length puts the top of
            // the leg at the pivot, where it must be for the leg to swing from the hip.
            leg.Add(Node.Shape("Leg", "Capsule", look == Look.Rival ? "#f3c7a8" : SkinTone, new Vector3(0, -len * 0.5f, 0), new Vector3(0.095f, len, 0.095f)));
            if (look == Look.Girl)
                leg.Add(Node.Shape("Sock", "Cylinder", "#ffffff", new Vector3(0, -len + 0.07f, 0), new Vector3(0.105f, 0.07f, 0.105f)));
            // The quarter turn about X lays the capsule along Z, so 0.2 becomes the shoe's length
            // and 0.1 its height. Its centre is 0.35 below a hip at 0.42, which puts the sole at
            // 0.42 - 0.35 - 0.05 = 0.02, just clear of the ground.
            var shoe = Node.Shape("Shoe", "Capsule", c.Shoes, new Vector3(0, -len + 0.02f, 0.035f), new Vector3(0.11f, 0.2f, 0.1f), new Vector3(90, 0, 0), gloss: 0.7f);
            leg.Add(shoe);
            if (look == Look.Rival)
                leg.Add(Node.Shape("Heel", "Cylinder", "#ffd23f", new Vector3(0, -len - 0.005f, -0.05f), new Vector3(0.03f, 0.07f, 0.03f), gloss: 0.9f, shadow: false));
            if (look == Look.Girl)
                leg.Add(Node.Shape("Strap", "Cube", c.Shoes, new Vector3(0, -len + 0.045f, 0.05f), new Vector3(0.11f, 0.02f, 0.03f)));
        }

        // The skirt hangs from the hips so that it stays level while the chest twists.
        switch (look)
        {
            case Look.Girl:
                hips.Add(Node.Shape("Skirt", "Cone", c.Dress, new Vector3(0, -0.02f, 0), new Vector3(0.56f, 0.46f, 0.5f), gloss: 0.3f));
                // The skirt cone, 0.46 tall and centred at -0.02, ends at -0.25; the hem, 0.03
                // tall at -0.235, covers exactly the last 0.03 of it. Move or resize the two
                // together.
                hips.Add(Node.Shape("Hem", "Cylinder", c.Trim, new Vector3(0, -0.235f, 0), new Vector3(0.565f, 0.03f, 0.505f), shadow: false));
                break;
            case Look.Bride:
                hips.Add(Node.Shape("Gown", "Cone", c.Dress, new Vector3(0, -0.12f, 0), new Vector3(0.86f, 0.68f, 0.8f), gloss: 0.45f));
                hips.Add(Node.Shape("Ruffle", "Cylinder", c.Trim, new Vector3(0, -0.43f, 0), new Vector3(0.88f, 0.04f, 0.82f), shadow: false));
                hips.Add(Node.Shape("Ruffle2", "Torus", "#ffffff", new Vector3(0, -0.2f, 0), new Vector3(0.62f, 0.4f, 0.58f), gloss: 0.5f, shadow: false));
                hips.Add(Node.Shape("Train", "Capsule", c.Dress, new Vector3(0, -0.4f, -0.32f), new Vector3(0.5f, 0.7f, 0.05f), new Vector3(-80, 0, 0), gloss: 0.45f, shadow: false));
                break;
            default:
                hips.Add(Node.Shape("Mini", "Cone", c.Dress, new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.3f, 0.34f), gloss: 0.8f));
                hips.Add(Node.Shape("MiniHem", "Cylinder", c.Trim, new Vector3(0, -0.125f, 0), new Vector3(0.345f, 0.02f, 0.295f), gloss: 0.9f, shadow: false));
                break;
        }

        var torso = hips.Add(new Node("Torso", new Vector3(0, 0.02f, 0)));
        string bodiceColour = look == Look.Rival ? c.Dress : c.Dress;
        torso.Add(Node.Shape("Body", "Capsule", bodiceColour, new Vector3(0, TorsoHeight * 0.48f, 0), new Vector3(0.28f, TorsoHeight + 0.06f, 0.2f), gloss: look == Look.Rival ? 0.8f : 0.3f));
        torso.Add(Node.Shape("Waist", "Cylinder", look == Look.Rival ? "#111118" : c.Trim, new Vector3(0, 0.05f, 0), new Vector3(0.27f, 0.04f, 0.2f), gloss: 0.6f, shadow: false));
        switch (look)
        {
            case Look.Girl:
                torso.Add(Node.Shape("Collar", "Sphere", c.Trim, new Vector3(0, TorsoHeight * 0.86f, 0.02f), new Vector3(0.24f, 0.06f, 0.2f), shadow: false));
                torso.Add(Node.Shape("Bow", "Sphere", c.Trim, new Vector3(0, 0.07f, -0.1f), new Vector3(0.16f, 0.08f, 0.05f), shadow: false));
                torso.Add(Node.Shape("Heart", "Heart", "#ffffff", new Vector3(0, TorsoHeight * 0.55f, 0.1f), new Vector3(0.08f), shadow: false));
                break;
            case Look.Bride:
                torso.Add(Node.Shape("Neckline", "Torus", "#ffffff", new Vector3(0, TorsoHeight * 0.8f, 0), new Vector3(0.42f, 0.3f, 0.36f), gloss: 0.6f, shadow: false));
                torso.Add(Node.Shape("Pearls", "Torus", "#fff6e0", new Vector3(0, TorsoHeight * 0.95f, 0.01f), new Vector3(0.26f, 0.2f, 0.24f), new Vector3(-15, 0, 0), gloss: 1f, shadow: false));
                torso.Add(Node.Shape("Sash", "Cylinder", "#ffc2d6", new Vector3(0, 0.08f, 0), new Vector3(0.29f, 0.05f, 0.21f), shadow: false));
                break;
            default:
                // Gold chain, a plunging neckline and a tiny handbag on the hip.
                torso.Add(Node.Shape("Neck", "Cone", SkinTone, new Vector3(0, TorsoHeight * 0.78f, 0.085f), new Vector3(0.1f, 0.14f, 0.03f), new Vector3(180, 0, 0), shadow: false));
                torso.Add(Node.Shape("Chain", "Torus", "#ffd23f", new Vector3(0, TorsoHeight * 0.92f, 0.0f), new Vector3(0.3f, 0.2f, 0.28f), new Vector3(-20, 0, 0), gloss: 1f, shadow: false));
                torso.Add(Node.Shape("Pendant", "Heart", "#ffd23f", new Vector3(0, TorsoHeight * 0.7f, 0.105f), new Vector3(0.06f), gloss: 1f, shadow: false));
                // Hung on the hips rather than the torso, so the bag and its strap follow the hip
                // sway and not the chest's twist.
                hips.Add(Node.Shape("Bag", "Cube", "#ffd23f", new Vector3(0.21f, 0.02f, 0.02f), new Vector3(0.06f, 0.09f, 0.13f), gloss: 0.9f));
                hips.Add(Node.Shape("BagStrap", "Torus", "#ffd23f", new Vector3(0.21f, 0.09f, 0.02f), new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0, 0, 90), gloss: 0.9f, shadow: false));
                break;
        }

        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Opposite tilts hold the hands slightly away from the body. The same two vectors are
            // the rest values of the clips' arm channels, so a different angle typed here would
            // make the arms jump once a clip plays.
            var arm = torso.Add(new Node("Arm" + side, new Vector3(sx * ShoulderX, TorsoHeight * 0.82f, 0), sx < 0 ? ArmLRest : ArmRRest));
            string sleeve = look switch { Look.Girl => c.Dress, Look.Bride => "#ffffff", _ => SkinTone };
            arm.Add(Node.Shape("Puff", "Sphere", sleeve, new Vector3(0, -0.02f, 0), new Vector3(look == Look.Rival ? 0.09f : 0.13f), shadow: false));
            // Centred halfway down and 0.04 longer than the bone, it runs from 0.02 above the
            // shoulder to 0.02 below the elbow, so no gap opens when the elbow bends. The forearm
            // does the same with 0.03.
            arm.Add(Node.Shape("Upper", "Capsule", look == Look.Rival ? "#f3c7a8" : SkinTone, new Vector3(0, -UpperArm * 0.5f, 0), new Vector3(0.075f, UpperArm + 0.04f, 0.075f)));
            // The names Elbow and Hand repeat on both sides and are told apart by the ArmL or ArmR
            // in the path; renaming them breaks the clip channels, the Animator's arm fields or
            // the phone reference.
            var elbow = arm.Add(new Node("Elbow", new Vector3(0, -UpperArm, 0)));
            string fore = look == Look.Bride ? "#ffffff" : look == Look.Rival ? "#f3c7a8" : SkinTone;
            elbow.Add(Node.Shape("Fore", "Capsule", fore, new Vector3(0, -Forearm * 0.5f, 0), new Vector3(0.07f, Forearm + 0.03f, 0.07f)));
            var hand = elbow.Add(new Node("Hand", new Vector3(0, -Forearm, 0)));
            hand.Add(Node.Shape("Palm", "Sphere", look == Look.Bride ? "#ffffff" : SkinTone, new Vector3(0, -0.02f, 0), new Vector3(0.085f)));
            if (look == Look.Rival)
                elbow.Add(Node.Shape("Bangle", "Torus", "#ffd23f", new Vector3(0, -Forearm * 0.8f, 0), new Vector3(0.11f, 0.2f, 0.11f), gloss: 1f, shadow: false));
            if (look == Look.Bride && sx < 0) AddBouquet(hand);
            // The phone exists just in the Girl look, and Companions adds its "phone" reference
            // under the same condition; the two must change together, or the reference would point
            // at a missing node.
            if (look == Look.Girl && sx > 0) hand.Add(Phone());
        }

        AddHead(torso, look, c);
        return root;
    }

    /// <summary>Her phone, held in the right hand with the screen toward her; shown only in the shake walk.</summary>
    private static Node Phone()
    {
        var phone = new Node("phone", new Vector3(0, -0.05f, 0.04f), new Vector3(-60, 0, 0)) { Active = false };
        phone.Add(Node.Shape("Case", "Cube", "#ff4f8b", Vector3.Zero, new Vector3(0.085f, 0.15f, 0.02f), gloss: 0.7f, shadow: false));
        // The case's front is at 0.01 and the screen reaches from 0.0085 to 0.0135, so it stands
        // slightly proud instead of lying in the same plane and flickering.
        var screen = Node.Shape("Screen", "Cube", "#9fe8ff", new Vector3(0, 0.005f, 0.011f), new Vector3(0.07f, 0.125f, 0.005f), shadow: false);
        // Appended to the component that Shape attached, so it relies on that being first in the
        // list; the signs and stars below do the same.
        screen.Components[0].Fields.Add(("unlit", "true"));
        phone.Add(screen);
        phone.Add(Node.Shape("Icon", "Heart", "#ff4f8b", new Vector3(0, 0.01f, 0.015f), new Vector3(0.04f), shadow: false));
        return phone;
    }

    private static void AddBouquet(Node hand)
    {
        var b = hand.Add(new Node("Bouquet", new Vector3(-0.02f, -0.08f, 0.06f)));
        b.Add(Node.Shape("Stems", "Cone", "#5cb85c", new Vector3(0, -0.06f, 0), new Vector3(0.08f, 0.14f, 0.08f), new Vector3(180, 0, 0), shadow: false));
        b.Add(Node.Shape("Ribbon", "Cylinder", "#ff9ec0", new Vector3(0, -0.03f, 0), new Vector3(0.06f, 0.03f, 0.06f), shadow: false));
        var flowers = new (Vector3 at, string colour)[]
        {
            (new(0, 0.04f, 0), "#ff5c8a"), (new(0.05f, 0.02f, 0.02f), "#ffffff"), (new(-0.05f, 0.02f, 0.02f), "#ffb3cf"),
            (new(0.02f, 0.03f, -0.05f), "#ffffff"), (new(-0.03f, 0.03f, 0.05f), "#ff5c8a"), (new(0.0f, 0.07f, 0.03f), "#ffb3cf"),
        };
        int i = 0;
        foreach (var (at, colour) in flowers)
            b.Add(Node.Shape("Flower" + i++, "Sphere", colour, at, new Vector3(0.065f), gloss: 0.3f, shadow: false));
    }

    private static void AddHead(Node torso, Look look, Palette c)
    {
        var head = torso.Add(new Node("Head", new Vector3(0, TorsoHeight + 0.04f, 0)));
        // Head size in the same units as the body. Hair and face are mostly multiples of it, while
        // eyes, bow and jewels keep fixed sizes, so raising it alone leaves small features on a
        // bigger face.
        const float hs = 0.68f;
        head.Add(Node.Shape("Neck", "Cylinder", SkinTone, new Vector3(0, 0.03f, 0), new Vector3(0.11f, 0.1f, 0.11f)));
        head.Add(Node.Shape("Face", "Sphere", SkinTone, new Vector3(0, hs * 0.5f, 0), new Vector3(hs * 0.96f, hs * 0.92f, hs * 0.9f)));
        // Puts the eye centres on the face's surface. At x 0.115 and y 0.313 the face ellipsoid is
        // about 0.285 deep, and eyeZ is 0.68 * 0.42 = 0.286, so roughly half of each eye stands
        // out.
        float eyeY = hs * 0.46f, eyeZ = hs * 0.42f;
        foreach (var ex in new[] { -0.115f, 0.115f })
        {
            string s = ex < 0 ? "L" : "R";
            if (look == Look.Rival)
            {
                // Half-closed, made-up eyes: a purple lid over the eye.
                head.Add(Node.Shape("Eye" + s, "Sphere", c.Eyes, new Vector3(ex, eyeY, eyeZ), new Vector3(0.09f, 0.1f, 0.05f), gloss: 0.8f, shadow: false));
                head.Add(Node.Shape("Lid" + s, "Sphere", "#b04ad8", new Vector3(ex, eyeY + 0.03f, eyeZ + 0.008f), new Vector3(0.1f, 0.06f, 0.05f), shadow: false));
            }
            else
            {
                head.Add(Node.Shape("Eye" + s, "Sphere", c.Eyes, new Vector3(ex, eyeY, eyeZ), new Vector3(0.095f, 0.13f, 0.05f), gloss: 0.8f, shadow: false));
                // Shifted by +0.02 in both eyes, not mirrored, so the highlights read as one light
                // falling from the same side.
                head.Add(Node.Shape("Shine" + s, "Sphere", "#ffffff", new Vector3(ex + 0.02f, eyeY + 0.035f, eyeZ + 0.022f), new Vector3(0.035f), shadow: false));
            }
            // A lash flicked up at the outer corner of each eye.
            head.Add(Node.Shape("Lash" + s, "Cube", "#2a1c24", new Vector3(ex + (ex < 0 ? -0.045f : 0.045f), eyeY + 0.05f, eyeZ - 0.004f), new Vector3(0.05f, 0.014f, 0.03f), new Vector3(0, 0, ex < 0 ? -35 : 35), shadow: false));
            head.Add(Node.Shape("Cheek" + s, "Sphere", "#ff8fa8", new Vector3(ex * 1.65f, eyeY - 0.1f, eyeZ - 0.04f), new Vector3(0.09f, 0.05f, 0.04f), shadow: false));
        }
        head.Add(Node.Shape("Lips", "Sphere", c.Lips, new Vector3(0, eyeY - 0.15f, eyeZ - 0.005f), new Vector3(look == Look.Rival ? 0.09f : 0.06f, look == Look.Rival ? 0.045f : 0.03f, 0.03f), gloss: look == Look.Rival ? 1f : 0.5f, shadow: false));

        switch (look)
        {
            case Look.Girl:
                // Wider than the face but centred higher and 0.04 further back. At eye height its
                // front is near 0.26, behind the face at 0.285, so the eyes stay clear, while
                // above the brow it comes out in front as a hairline.
                head.Add(Node.Shape("Hair", "Sphere", c.Hair, new Vector3(0, hs * 0.6f, -0.04f), new Vector3(hs * 1.04f, hs * 0.9f, hs * 0.98f), gloss: 0.4f));
                // Turned 90 degrees about Z, so the capsule's length runs across the forehead and
                // 0.2 is its height; the lower edge at 0.458 stays above the eyes, which end at
                // 0.378.
                head.Add(Node.Shape("Bangs", "Capsule", c.Hair, new Vector3(0, hs * 0.82f, hs * 0.3f), new Vector3(0.2f, hs * 0.66f, 0.12f), new Vector3(0, 0, 90), gloss: 0.4f));
                head.Add(Node.Shape("Long", "Capsule", c.Hair, new Vector3(0, hs * 0.2f, -hs * 0.28f), new Vector3(hs * 0.92f, hs * 0.95f, 0.24f), gloss: 0.4f));
                foreach (var sx in new[] { -1f, 1f })
                    head.Add(Node.Shape(sx < 0 ? "LockL" : "LockR", "Capsule", c.Hair, new Vector3(sx * hs * 0.44f, hs * 0.25f, 0.02f), new Vector3(0.13f, hs * 0.7f, 0.13f), gloss: 0.4f));
                // A big pink bow on top.
                head.Add(Node.Shape("BowL", "Sphere", "#ff3d7f", new Vector3(-0.1f, hs * 0.98f, -0.02f), new Vector3(0.16f, 0.12f, 0.07f), new Vector3(0, 0, 20), gloss: 0.5f));
                head.Add(Node.Shape("BowR", "Sphere", "#ff3d7f", new Vector3(0.1f, hs * 0.98f, -0.02f), new Vector3(0.16f, 0.12f, 0.07f), new Vector3(0, 0, -20), gloss: 0.5f));
                head.Add(Node.Shape("BowKnot", "Sphere", "#ff7fb0", new Vector3(0, hs * 0.98f, 0), new Vector3(0.06f), shadow: false));
                head.Add(Node.Shape("EarringL", "Sphere", "#ff7fb0", new Vector3(-hs * 0.46f, hs * 0.34f, 0.05f), new Vector3(0.04f), gloss: 0.9f, shadow: false));
                head.Add(Node.Shape("EarringR", "Sphere", "#ff7fb0", new Vector3(hs * 0.46f, hs * 0.34f, 0.05f), new Vector3(0.04f), gloss: 0.9f, shadow: false));
                break;
            case Look.Bride:
                head.Add(Node.Shape("Hair", "Sphere", c.Hair, new Vector3(0, hs * 0.6f, -0.04f), new Vector3(hs * 1.03f, hs * 0.88f, hs * 0.98f), gloss: 0.4f));
                head.Add(Node.Shape("Bangs", "Capsule", c.Hair, new Vector3(0, hs * 0.82f, hs * 0.3f), new Vector3(0.2f, hs * 0.62f, 0.12f), new Vector3(0, 0, 90), gloss: 0.4f));
                head.Add(Node.Shape("Bun", "Sphere", c.Hair, new Vector3(0, hs * 0.95f, -hs * 0.3f), new Vector3(0.26f), gloss: 0.4f));
                // Tiara with jewels, and a short white veil behind her head.
                head.Add(Node.Shape("Tiara", "Torus", "#ffd23f", new Vector3(0, hs * 0.93f, 0.02f), new Vector3(0.5f, 0.3f, 0.46f), new Vector3(-18, 0, 0), gloss: 1f, shadow: false));
                head.Add(Node.Shape("Jewel", "Heart", "#ff5c8a", new Vector3(0, hs * 1.02f, hs * 0.2f), new Vector3(0.07f), new Vector3(-18, 0, 0), gloss: 1f, shadow: false));
                head.Add(Node.Shape("VeilTop", "Sphere", "#f7f5ff", new Vector3(0, hs * 0.82f, -hs * 0.22f), new Vector3(hs * 1.1f, hs * 0.5f, hs * 0.7f), gloss: 0.2f));
                head.Add(Node.Shape("Veil", "Sphere", "#ffffff", new Vector3(0, hs * 0.42f, -hs * 0.52f), new Vector3(hs * 1.25f, hs * 1.15f, 0.1f), new Vector3(-12, 0, 0), gloss: 0.5f));
                head.Add(Node.Shape("EarringL", "Sphere", "#fff6e0", new Vector3(-hs * 0.46f, hs * 0.34f, 0.05f), new Vector3(0.045f), gloss: 1f, shadow: false));
                head.Add(Node.Shape("EarringR", "Sphere", "#fff6e0", new Vector3(hs * 0.46f, hs * 0.34f, 0.05f), new Vector3(0.045f), gloss: 1f, shadow: false));
                break;
            default:
                // Big blonde curls, sunglasses pushed up, gold hoops.
                head.Add(Node.Shape("Hair", "Sphere", c.Hair, new Vector3(0, hs * 0.68f, -0.06f), new Vector3(hs * 1.1f, hs * 0.92f, hs * 1.04f), gloss: 0.6f));
                head.Add(Node.Shape("Bow", "Heart", "#e0148a", new Vector3(hs * 0.3f, hs * 1.02f, 0.05f), new Vector3(0.2f), new Vector3(0, 0, -25), gloss: 0.9f, shadow: false));
                head.Add(Node.Shape("Volume", "Sphere", c.HairDark, new Vector3(0, hs * 0.2f, -hs * 0.32f), new Vector3(hs * 1.25f, hs * 0.9f, hs * 0.6f), gloss: 0.6f));
                foreach (var sx in new[] { -1f, 1f })
                {
                    head.Add(Node.Shape(sx < 0 ? "CurlL" : "CurlR", "Sphere", c.Hair, new Vector3(sx * hs * 0.55f, hs * 0.2f, -0.02f), new Vector3(0.22f, 0.34f, 0.22f), gloss: 0.6f));
                    head.Add(Node.Shape(sx < 0 ? "HoopL" : "HoopR", "Torus", "#ffd23f", new Vector3(sx * hs * 0.47f, hs * 0.26f, 0.06f), new Vector3(0.13f, 0.25f, 0.13f), new Vector3(0, 0, 90), gloss: 1f, shadow: false));
                }
                head.Add(Node.Shape("Sweep", "Capsule", c.Hair, new Vector3(-0.08f, hs * 0.86f, hs * 0.27f), new Vector3(0.2f, hs * 0.7f, 0.13f), new Vector3(0, 20, 70), gloss: 0.6f));
                // Heart-shaped sunglasses over her eyes, on a gold bridge.
                foreach (var sx in new[] { -1f, 1f })
                {
                    // Set 0.035 in front of the eye centres, since eyes and lids already reach
                    // 0.025 to 0.033 forward; a smaller offset could let them poke through the
                    // lenses.
                    head.Add(Node.Shape(sx < 0 ? "ShadeL" : "ShadeR", "Heart", "#e0148a", new Vector3(sx * 0.12f, eyeY + 0.01f, eyeZ + 0.035f), new Vector3(0.2f, 0.2f, 0.12f), gloss: 1f, shadow: false));
                    head.Add(Node.Shape(sx < 0 ? "GlintL" : "GlintR", "Sphere", "#ffffff", new Vector3(sx * 0.12f - 0.04f, eyeY + 0.05f, eyeZ + 0.065f), new Vector3(0.035f, 0.02f, 0.01f), shadow: false));
                }
                head.Add(Node.Shape("ShadeBridge", "Cube", "#ffd23f", new Vector3(0, eyeY + 0.03f, eyeZ + 0.04f), new Vector3(0.06f, 0.02f, 0.02f), gloss: 1f, shadow: false));
                head.Add(Node.Shape("Beauty", "Sphere", "#3a2430", new Vector3(0.13f, hs * 0.25f, hs * 0.4f), new Vector3(0.02f), shadow: false));
                break;
        }
    }

    /// <summary>A heart sign floating over the head, spinning slowly.</summary>
    public static Node HeartSign(string name, string colour, float height)
    {
        // Height is in the parent's space, so the parent's scale applies too: the rival's 2.1
        // under a root scaled by 1.12 ends up at about 2.35.
        var n = new Node(name, new Vector3(0, height, 0));
        n.Comp("Yuanzhu", ("time", 2.4f));
        n.Add(Node.Shape("Heart", "Heart", colour, Vector3.Zero, new Vector3(0.42f), gloss: 0.8f, shadow: false));
        n.Add(Node.Shape("Shine", "Sphere", "#ffffff", new Vector3(-0.08f, 0.08f, 0.06f), new Vector3(0.07f), shadow: false));
        return n;
    }

    /// <summary>The anger sign: a red four-armed vein mark and a storm cloud over her head, big enough to read from the follow camera.</summary>
    public static Node AngrySign(float height)
    {
        // Starts hidden, and the name must stay "angry" because the girlfriend's script field
        // refers to it. The scale of 1.7 enlarges child offsets as well as shapes, so the mark's
        // 0.28 to the side becomes 0.476.
        var n = new Node("angry", new Vector3(0, height, 0), scale: new Vector3(1.7f)) { Active = false };
        n.Comp("FaceCamera", ("referenceDepth", 7.5f));
        var mark = n.Add(new Node("Mark", new Vector3(0.28f, 0.05f, 0.1f)));
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
        {
            float r = a * MathF.PI / 180f;
            // Each stroke sits 0.08 from the centre and leans by 45 degrees: at a = 90 it lies at
            // (0, 0.08) turned by 135. The angle also keeps the names distinct, Vein0 to Vein270.
            var arm = Node.Shape("Vein" + (int)a, "Capsule", "#ff2a3a", new Vector3(MathF.Cos(r) * 0.08f, MathF.Sin(r) * 0.08f, 0), new Vector3(0.05f, 0.13f, 0.05f), new Vector3(0, 0, a + 45f), gloss: 0.5f, shadow: false);
            arm.Components[0].Fields.Add(("unlit", "true"));
            mark.Add(arm);
        }
        var cloud = n.Add(new Node("Cloud", new Vector3(-0.05f, 0.1f, 0)));
        cloud.Comp("Yuanzhu", ("time", 3f));
        cloud.Add(Node.Shape("Puff", "Sphere", "#5a4a6a", Vector3.Zero, new Vector3(0.3f, 0.18f, 0.22f), shadow: false));
        cloud.Add(Node.Shape("Puff2", "Sphere", "#5a4a6a", new Vector3(0.12f, 0.04f, 0), new Vector3(0.2f, 0.16f, 0.18f), shadow: false));
        cloud.Add(Node.Shape("Puff3", "Sphere", "#5a4a6a", new Vector3(-0.12f, 0.02f, 0), new Vector3(0.18f, 0.14f, 0.16f), shadow: false));
        // Half a turn about X points the cone downwards, and 12 degrees about Z slants it like a
        // bolt.
        var bolt = Node.Shape("Bolt", "Cone", "#ffd23f", new Vector3(0.02f, -0.15f, 0), new Vector3(0.07f, 0.16f, 0.07f), new Vector3(180, 0, 12), shadow: false);
        bolt.Components[0].Fields.Add(("unlit", "true"));
        cloud.Add(bolt);
        return n;
    }

    /// <summary>Sparkles around the rival while she waits: little gold and pink stars spinning about her.</summary>
    public static Node Sparkles(string name, string colour, float radius, float height, float period)
    {
        // The caller gives a name that its own fields refer to, "effect1" and "effect2" for the
        // rival, whose two rings differ in colour, radius, height and period; the second period is
        // negative.
        var n = new Node(name, new Vector3(0, height, 0));
        n.Comp("Yuanzhu", ("time", period));
        for (int i = 0; i < 4; i++)
        {
            // Four steps of a quarter turn close the ring; another star count needs a different
            // step here and in the yaw below.
            float r = i * MathF.PI * 0.5f;
            // With radius 0.6, star 0 is at (0.6, 0, 0) and star 1 at (0, 0.25, 0.6): odd ones
            // ride 0.25 higher. The yaw of -90 per step keeps the same side of each star towards
            // the middle.
            var s = Node.Shape("Star" + i, "Heart", colour, new Vector3(MathF.Cos(r) * radius, (i % 2) * 0.25f, MathF.Sin(r) * radius), new Vector3(0.12f), new Vector3(0, -i * 90f, 0), gloss: 0.9f, shadow: false);
            s.Components[0].Fields.Add(("unlit", "true"));
            n.Add(s);
        }
        return n;
    }
}
