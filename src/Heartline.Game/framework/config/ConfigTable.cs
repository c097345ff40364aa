using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The rows of one config table in the current world, filled on first use: per world, so games on parallel
/// threads never fill one table at once and a test's own rows stay in its game.
/// </summary>
internal sealed class ConfigTable<T>
{
    public OrderedDictionary<string, T> data = new();
    public bool isInit;

    public static ConfigTable<T> Current => World.Service<ConfigTable<T>>();
}
