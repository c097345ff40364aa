/*
 * Guards the game's per-world state. Reflection finds the registration methods in the game's
 * assembly, and each is invoked on a world that HeadlessDriver has already set up, where it must
 * fail as a repeat. A second test changes a value in one world and checks that another starts
 * without the change. New registration methods are found by name and signature, so there is no
 * list to keep here.
 */
using System.Reflection;
using Heartline.Engine;

namespace Heartline.Game.Tests.app;

public class GameModuleTests
{
    /// <summary>
    /// Each static method of the game that registers per-world services (RegisterServices, Register…Services),
    /// reached through a concrete type: a generic base's through the types that derive from it.
    /// </summary>
    private static IEnumerable<MethodInfo> Registrations()
    {
        var types = typeof(GameModule).Assembly.GetTypes();
        foreach (var type in types)
        {
            // A method on an open generic type cannot be invoked; it is reached through the closed
            // base below.
            if (type.IsGenericTypeDefinition) continue;
            var owners = new List<Type> { type };
            // For a type deriving from Base<Boy>, this adds Base<Boy> itself, because DeclaredOnly
            // hides inherited methods. Two types sharing one closed base merely repeat the check.
            if (type.BaseType is { IsConstructedGenericType: true } closed && closed.Assembly == type.Assembly) owners.Add(closed);
            foreach (var owner in owners)
                foreach (var m in owner.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name.StartsWith("Register", StringComparison.Ordinal) && m.Name.EndsWith("Services", StringComparison.Ordinal)
                        && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(EngineWorld))
                        yield return m;
        }
    }

    [Fact]
    public void Every_owner_of_per_world_state_is_registered_by_the_games_set_up()
    {
        using var driver = new HeadlessDriver();
        var found = Registrations().ToList();
        // Keeps the test from passing on an empty search, for instance after the naming pattern
        // has changed.
        Assert.Contains(found, m => m.DeclaringType == typeof(Boy));
        var missing = new List<string>();
        foreach (var m in found)
        {
            // a second registration in a world the module set up must find the first one
            var e = Record.Exception(() => m.Invoke(null, new object[] { driver.World }));
            // Invoke wraps what the method throws, so the inner exception is examined. No
            // exception at all means this call was the first registration, which counts as
            // missing.
            if (e is not TargetInvocationException { InnerException: InvalidOperationException inner } || !inner.Message.Contains("already registered", StringComparison.Ordinal))
                missing.Add($"{m.DeclaringType}.{m.Name}");
        }
        Assert.True(missing.Count == 0, "not called from GameModule's set-up: " + string.Join(", ", missing));
    }

    [Fact]
    public void A_fresh_world_starts_with_fresh_game_state()
    {
        using var first = new HeadlessDriver();
        using (first.Enter())
        {
            LevelUI.IsFirstIn = false;
            Assert.False(LevelUI.IsFirstIn);
        }
        using var second = new HeadlessDriver();
        using var entered = second.Enter();
        Assert.True(LevelUI.IsFirstIn);
        Assert.Null(Boy.Inst);
    }
}
