using System.Diagnostics.CodeAnalysis;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The latch of the pickups, gates and zones that act once: the first enterer of the right kind uses them up.</summary>
internal static class TriggerOnce
{
    /// <summary>
    /// Whether <paramref name="other"/>'s object has a <typeparamref name="T"/> and <paramref name="used"/> was
    /// not yet set; sets it then. Enterers of other kinds leave the latch as it is.
    /// </summary>
    public static bool Latch<T>(ref bool used, Collider other, [NotNullWhen(true)] out T? found) where T : Component
    {
        found = null;
        if (used) return false;
        var candidate = other.GameObject.GetComponent<T>();
        if (candidate == null) return false;
        used = true;
        found = candidate;
        return true;
    }
}
