using System.Reflection;

namespace Heartline.Engine;

public sealed partial class GameObject
{
    // type metadata, shared by every world and thread
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> MessageMethods = new();
    // a typed delegate made once per method: unlike MethodInfo.Invoke, calling through it allocates nothing
    // (animation events fire mid-level)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MethodInfo, MessageCall> MessageCalls = new();

    private abstract class MessageCall
    {
        public abstract void Call(object target);
    }

    private sealed class MessageCall<T>(MethodInfo method) : MessageCall where T : class
    {
        private readonly Action<T> call = method.CreateDelegate<Action<T>>();
        public override void Call(object target) => call((T)target);
    }

    private static MessageCall CallFor(MethodInfo method) =>
        MessageCalls.GetOrAdd(method, static m => (MessageCall)Activator.CreateInstance(typeof(MessageCall<>).MakeGenericType(m.DeclaringType!), m)!);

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
            if (method is null) continue;
            var call = CallFor(method);
            using (world.running.As(s))
            {
                // as a reflected call would: what the method throws comes wrapped
                try { call.Call(s); }
                catch (Exception e) { throw new TargetInvocationException(e); }
            }
        }
    }

    /// <summary>Looks the method up on this object's scripts now and makes its call, so the first SendMessage of it costs nothing more.</summary>
    internal void PrepareMessage(string methodName)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ScriptBehaviour s && FindMessageMethod(s.GetType(), methodName) is { } method) CallFor(method);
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
