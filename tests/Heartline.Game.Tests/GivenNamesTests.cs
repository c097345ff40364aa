/*
 * Checks GivenNames.txt, read from the test output folder, against the types that reflection finds
 * in the game assembly. Entries cleans the lines, and the test resolves each one as a type name or
 * as owner and member, through PlainName and Declares. Unmatched entries are gathered first, so
 * that one failure lists them together.
 */
using System.Reflection;

namespace Heartline.Game.Tests;

public class GivenNamesTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
        BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Cuts each line at its first hash, so "Sql.Save # reason" gives "Sql.Save"; blank and
    /// comment-only lines trim to nothing and are dropped.
    /// </summary>
    private static IEnumerable<string> Entries() =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "GivenNames.txt"))
            .Select(line => (line.IndexOf('#') is var hash and >= 0 ? line[..hash] : line).Trim())
            .Where(entry => entry.Length > 0);

    /// <summary>
    /// Reflection appends a backtick and the arity to a generic type's name; the list is matched
    /// without them.
    /// </summary>
    private static string PlainName(Type t) => t.Name.IndexOf('`') is var tick and >= 0 ? t.Name[..tick] : t.Name;

    /// <summary>Whether the type declares the name: a member, a type parameter, or a parameter of one of its methods.</summary>
    private static bool Declares(Type owner, string name) =>
        owner.GetMembers(Declared).Any(m => m.Name == name)
        || owner.GetGenericArguments().Any(p => p.Name == name)
        || owner.GetMethods(Declared).Cast<MethodBase>().Concat(owner.GetConstructors(Declared))
            .Any(m => m.GetParameters().Any(p => p.Name == name));

    [Fact]
    public void Every_listed_exception_to_the_naming_rules_names_something_the_game_declares()
    {
        var types = typeof(GameModule).Assembly.GetTypes();
        var entries = Entries().ToList();
        // A known entry proves the list was read; an empty one would pass the checks below.
        Assert.Contains("Sql.Save", entries);
        var stale = new List<string>();
        foreach (var entry in entries)
        {
            // "Sql.Save" splits into owner Sql and name Save; without a dot the whole entry must
            // be a type name.
            int dot = entry.LastIndexOf('.');
            bool found = dot < 0
                ? types.Any(t => PlainName(t) == entry)
                : types.Where(t => PlainName(t) == entry[..dot]).Any(t => Declares(t, entry[(dot + 1)..]));
            if (!found) stale.Add(entry);
        }
        Assert.True(stale.Count == 0, "GivenNames.txt lists names the game no longer declares (remove them): " + string.Join(", ", stale));
        Assert.Equal(entries.Count, entries.Distinct().Count());
    }
}
