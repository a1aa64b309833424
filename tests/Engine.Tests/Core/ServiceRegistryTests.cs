/*
 * Checks that services are looked up by the type they were stored under and are disposed along
 * with the engine that holds them. The first test drives a bare ServiceRegistry; the second goes
 * through two hosts and reads the order of disposal from a list shared by the Closing objects.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class ServiceRegistryTests
{
    private interface ISession;

    private sealed class Session : ISession;

    private sealed class Closing(string name, List<string> closed) : IDisposable
    {
        public void Dispose() => closed.Add(name);
    }

    [Fact]
    public void A_service_is_kept_by_the_type_it_was_set_as_and_removed_only_by_its_owner()
    {
        var services = new ServiceRegistry();
        var first = new Session();
        var second = new Session();

        services.Set<ISession>(first);
        Assert.Same(first, services.Find<ISession>());
        Assert.Null(services.Find<Session>());

        services.Set<ISession>(second);
        // The first session no longer holds the slot, so its late removal must not take away the
        // second.
        services.Remove<ISession>(first);
        Assert.Same(second, services.Get<ISession>());

        services.Remove<ISession>(second);
        Assert.Null(services.Find<ISession>());
        Assert.Throws<InvalidOperationException>(services.Get<ISession>);
    }

    [Fact]
    public void The_engine_disposes_what_it_still_holds_newest_first_and_each_engine_has_its_own()
    {
        var closed = new List<string>();
        var replaced = new Closing("replaced", closed);
        using (var host = TestHost.Create())
        using (var other = TestHost.Create())
        {
            host.Engine.Services.Set(replaced);
            // This takes the slot of "replaced", since both are stored as Closing. The engine then
            // no longer holds the first one and leaves it undisposed.
            host.Engine.Services.Set(new Closing("older", closed));
            host.Engine.Services.Set(new Session());
            host.Engine.Services.GetOrAdd(() => new List<int>());
            // Stored as IDisposable, this gets a slot of its own beside the Closing one. The
            // Session and the list between them have nothing to dispose and must simply be passed
            // over.
            host.Engine.Services.Set<IDisposable>(new Closing("newer", closed));

            Assert.Null(other.Engine.Services.Find<Closing>());
            Assert.Empty(closed);
        }

        Assert.Equal(["newer", "older"], closed);
    }
}
