using System.Collections.ObjectModel;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The rows of one config table as the current world reads them: the shipped rows, built once per content
/// store and shared by every world on it (read-only, so no world changes another's), unless the world was
/// given rows of its own (a test's levels).
/// </summary>
internal sealed class ConfigTable<T> where T : class
{
    private ReadOnlyDictionary<string, T>? rows;

    public static ConfigTable<T> Current => World.Service<ConfigTable<T>>();

    /// <summary>The rows once the world has them, else null (a lookup then calls <see cref="Rows"/>, which makes no delegate here).</summary>
    public ReadOnlyDictionary<string, T>? Known => rows;

    /// <summary>The world's rows: its own if it was given some, else the store's shipped ones, built on first use.</summary>
    public ReadOnlyDictionary<string, T> Rows(Action<Action<string, T>> shipped) =>
        rows ??= Resources.Store.Table(() => new Shipped(Build(shipped))).Rows;

    /// <summary>Replaces the shipped rows in this world only.</summary>
    public void UseRows(Action<Action<string, T>> own) => rows = Build(own);

    private static ReadOnlyDictionary<string, T> Build(Action<Action<string, T>> fill)
    {
        var data = new OrderedDictionary<string, T>(StringComparer.Ordinal);
        fill((key, row) => data.Add(key, row));
        return new ReadOnlyDictionary<string, T>(data);
    }

    // the store keeps one per row type
    private sealed class Shipped(ReadOnlyDictionary<string, T> rows)
    {
        public readonly ReadOnlyDictionary<string, T> Rows = rows;
    }
}
