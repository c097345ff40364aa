using System.Reflection;

namespace Heartline.Engine;

public sealed partial class GameObject
{
    // type metadata, shared by every world and thread
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> MessageMethods = new();

    /// <summary>
    /// Calls a parameterless method by name on every live script of this object. Animation events and
    /// name-based invokes use it; a name that no script has is ignored.
    /// </summary>
    public void SendMessage(string methodName)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ScriptBehaviour s || s.destroyed) continue;
            var method = FindMessageMethod(s.GetType(), methodName);
            method?.Invoke(s, null);
        }
    }

    internal static MethodInfo? FindMessageMethod(Type type, string methodName)
    {
        if (MessageMethods.TryGetValue((type, methodName), out var m)) return m;
        for (var t = type; t is not null && t != typeof(ScriptBehaviour); t = t.BaseType)
        {
            m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is not null) break;
        }
        MessageMethods[(type, methodName)] = m;
        return m;
    }
}
