/*
 * Turns a fixed table of six name, wealth and build combinations into skin models and writes each
 * one as a JSON prefab.
 */
namespace Heartline.ContentTools;

/// <summary>Writes the generated character models (the player's skins) as prefabs.</summary>
public static class Characters
{
    /// <summary>
    /// Name becomes the prefab's file name as well as the name given to the model, so it must stay
    /// unique or a later row writes to the same path.
    /// </summary>
    public static readonly (string Name, BoyModel.Wealth Wealth, bool Strong)[] BoySkins =
    [
        ("skin1_1", BoyModel.Wealth.Poor, false),
        ("skin1_2", BoyModel.Wealth.Poor, true),
        ("skin2_1", BoyModel.Wealth.Ordinary, false),
        ("skin2_2", BoyModel.Wealth.Ordinary, true),
        ("skin3_1", BoyModel.Wealth.Rich, false),
        ("skin3_2", BoyModel.Wealth.Rich, true),
    ];

    public static void Build(string resourcesRoot)
    {
        foreach (var (name, wealth, strong) in BoySkins)
        {
            var skin = BoyModel.Skin(name, wealth, strong ? BoyModel.Strong : BoyModel.Weak);
            Node.WritePrefab(Path.Combine(resourcesRoot, "Prefab", "Character", "Skins", name + ".json"), skin);
        }
        Console.WriteLine($"characters: {BoySkins.Length} player skins -> Prefab/Character/Skins");
    }
}
