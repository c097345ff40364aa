/*
 * Exercises the registry that holds one instance of a service type per world: registration,
 * creation at first lookup, error texts, separation between worlds, and disposal. Lookups go
 * through driver.World for a given world, or through the static World and PerWorld, which act on
 * the world the test has entered. The small nested classes serve as service types, some with a
 * field that shows which instance came back.
 */
namespace Heartline.Engine.Tests.Core;

/// <summary>A world's services exist only where they were registered, once, and belong to that world.</summary>
public class ServiceRegistryTests
{
    private sealed class Tally { public int count; }

    private sealed class Unlisted { }

    private sealed class Owned : IDisposable
    {
        public bool disposed;
        public void Dispose() => disposed = true;
    }

    /// <summary>
    /// Supplies a type nested in a generic one. Reflection lists the type argument on Slot itself,
    /// so the name writer has to put it back on Holder.
    /// </summary>
    private static class Holder<T>
    {
        public sealed class Slot { }
    }

    [Fact]
    public void An_unregistered_lookup_is_an_error_naming_the_type_and_where_to_register_it()
    {
        using var driver = new HeadlessDriver();
        using var entered = driver.Enter();

        var direct = Assert.Throws<InvalidOperationException>(() => driver.World.Service<Unlisted>());
        // The same lookup through the static facade, which uses the world entered above; both
        // routes must give the same guidance.
        var facade = Assert.Throws<InvalidOperationException>(() => World.Service<Unlisted>());
        foreach (var e in new[] { direct, facade })
        {
            Assert.Contains("No service Heartline.Engine.Tests.Core.ServiceRegistryTests.Unlisted is registered in this world", e.Message);
            Assert.Contains("RegisterServices(EngineWorld)", e.Message);
            Assert.Contains("world.Register<T>()", e.Message);
        }
        // a failed lookup makes nothing: registering afterwards still works and gives a fresh instance
        driver.World.Register<Unlisted>();
        Assert.NotNull(World.Service<Unlisted>());
    }

    /// <summary>
    /// The outer type is written with its namespace, and type arguments without it but with their
    /// enclosing types. Framework names are used, so string appears as String and int as Int32.
    /// </summary>
    [Theory]
    [InlineData(typeof(PerWorld<Tally>), "Heartline.Engine.PerWorld<ServiceRegistryTests.Tally>")]
    [InlineData(typeof(Holder<Tally>.Slot), "Heartline.Engine.Tests.Core.ServiceRegistryTests.Holder<ServiceRegistryTests.Tally>.Slot")]
    [InlineData(typeof(Dictionary<string, List<int>>), "System.Collections.Generic.Dictionary<String, List<Int32>>")]
    public void Error_messages_write_the_type_as_code_does(Type type, string expected) =>
        Assert.Equal(expected, EngineWorld.ServiceName(type));

    [Fact]
    public void Registering_a_service_twice_is_an_error_and_keeps_the_first()
    {
        using var driver = new HeadlessDriver();
        var world = driver.World;
        world.Register(() => new Tally { count = 1 });

        // The counts tell the factories apart: a 1 at the end shows that neither refused
        // registration replaced the first.
        var e = Assert.Throws<InvalidOperationException>(() => world.Register(() => new Tally { count = 2 }));
        Assert.Contains("ServiceRegistryTests.Tally is already registered in this world", e.Message);
        Assert.Throws<InvalidOperationException>(() => world.Register<Tally>());
        Assert.Equal(1, world.Service<Tally>().count);
    }

    [Fact]
    public void Services_are_made_on_first_lookup_once_per_world_and_never_shared()
    {
        int made = 0;
        using var a = new HeadlessDriver();
        using var b = new HeadlessDriver();
        // The counter moves when the factory runs, so it shows that registering alone makes
        // nothing and that repeated lookups do not run it again.
        a.World.Register(() => { made++; return new Tally(); });
        Assert.Equal(0, made);
        Assert.True(a.World.IsRegistered<Tally>());
        Assert.False(b.World.IsRegistered<Tally>());

        a.World.Service<Tally>().count = 5;
        a.World.Service<Tally>().count++;
        // Set to 5, then raised by one through a second lookup: 6 is reached only if both lookups
        // gave the same Tally.
        Assert.Equal((1, 6), (made, a.World.Service<Tally>().count));

        // the other world has no such service: asking it from there is an error, not a fresh empty state
        Assert.Throws<InvalidOperationException>(() => b.World.Service<Tally>());
        // Registered without a factory, so a count of 0 means a new Tally and not the one that
        // world a has raised to 6.
        b.World.Register<Tally>();
        Assert.Equal(0, b.World.Service<Tally>().count);

        // a world made later starts from nothing of either
        using var c = new HeadlessDriver();
        c.World.Register<Tally>();
        Assert.Equal(0, c.World.Service<Tally>().count);
        Assert.Equal(6, a.World.Service<Tally>().count);
    }

    [Fact]
    public void Disposing_a_world_disposes_the_services_it_made()
    {
        var driver = new HeadlessDriver();
        driver.World.Register<Owned>();
        // The lookup is needed: services are made on demand, so without it there would be no
        // instance to dispose.
        var owned = driver.World.Service<Owned>();
        driver.Dispose();
        Assert.True(owned.disposed);
    }

    [Fact]
    public void PerWorld_slots_are_registered_by_their_owner()
    {
        using var driver = new HeadlessDriver();
        using var entered = driver.Enter();
        // Registration is separate from the value: reading an unregistered slot throws, while a
        // registered one reads null until something is stored.
        var e = Assert.Throws<InvalidOperationException>(() => PerWorld<Unlisted>.Current);
        Assert.Contains("PerWorld<ServiceRegistryTests.Unlisted>", e.Message);

        PerWorld<Unlisted>.Register(driver.World);
        Assert.Null(PerWorld<Unlisted>.Current);
        var one = new Unlisted();
        PerWorld<Unlisted>.Current = one;
        Assert.Same(one, PerWorld<Unlisted>.Current);
    }
}
