/*
 * Hands the resources folder to the builder or check named by the first argument. Builders fall
 * through to exit code 0, while the other commands return their own code. The folder is looked up
 * before the switch, so even the usage text needs a repository around the current directory.
 */
using Heartline.ContentTools;

// Content tools of ours. Run from the repository root:
//   dotnet run --project tools/Heartline.ContentTools -- atlas|characters|carriers|companions|icon|levels [--watch]|check-levels|heard|record-runs|all
Heartline.Game.GameModule.Register(); // the level check reads content that names the game's scripts
string root = FindResources();
var what = args.Length > 0 ? args[0] : "help";
switch (what)
{
    case "atlas": UiAtlas.Build(root); ResultAtlas.Build(root); break;
    case "characters": Characters.Build(root); BoyAnimations.Build(root); break;
    case "carriers": CarrierModels.Build(root); break;
    case "companions": Companions.Build(root); break;
    case "icon": AppIcon.Build(root); break;
    // Has to precede the plain case, which would match with or without the flag.
    case "levels" when args.Contains("--watch"): return LevelWatch.Run(root);
    case "levels": LevelPlans.Build(root); break;
    case "check-levels": return LevelCheck.Run(root, args.Skip(1).ToArray());
    case "record-runs": return RecordRuns.Run(root);
    case "heard": return HeardCheck.Run(root, args.Skip(1).ToArray());
    case "strip-plan": return StripPlan.Run(root, args.Skip(1).ToArray());
    case "all": UiAtlas.Build(root); ResultAtlas.Build(root); Characters.Build(root); BoyAnimations.Build(root); CarrierModels.Build(root); Companions.Build(root); AppIcon.Build(root); LevelPlans.Build(root); break;
    default:
        Console.WriteLine("usage: Heartline.ContentTools atlas|characters|carriers|companions|icon|levels [--watch]|check-levels|heard|record-runs|all");
        return 1;
}
return 0;

// Climbs to the nearest folder holding "src": started in tools/X, it tests X, tools, then the
// repository. LevelWatch and RecordRuns strip two path levels from the result to get the
// repository back, so its depth matters.
static string FindResources()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        var candidate = Path.Combine(d.FullName, "assets", "Resources");
        if (Directory.Exists(Path.Combine(d.FullName, "src"))) { Directory.CreateDirectory(candidate); return candidate; }
    }
    throw new DirectoryNotFoundException("run from inside the repository");
}
