using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Core;

/// <summary>
/// Run-wide services a game hangs on its engine, one per type: what would otherwise sit in a static field lives and
/// dies with the engine, so a second engine (the next test) starts without the first one's leftovers. Services that
/// are <see cref="IDisposable"/> are disposed with the engine, the newest first.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    private static int s_slotCount;

    // Services are looked up many times a step, so each service type gets a fixed slot in a plain array (shared by
    // every registry) instead of a hash lookup by type.
    private object?[] _slots = new object?[16];
    private readonly List<object> _order = [];

    /// <summary>The service of type <typeparamref name="T"/>, or null when none is set.</summary>
    public T? Find<T>()
        where T : class
    {
        var slot = Slot<T>.Index;
        var slots = _slots;
        // Only Set<T> writes slot T, so what it holds is a T.
        return (uint)slot < (uint)slots.Length ? Unsafe.As<T>(slots[slot]) : null;
    }

    /// <summary>The service of type <typeparamref name="T"/>; throws when none is set, which is a wiring fault.</summary>
    public T Get<T>()
        where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is set on this engine");

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="make"/> and kept when none is set.</summary>
    public T GetOrAdd<T>(Func<T> make)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        if (Find<T>() is { } found)
        {
            return found;
        }

        var made = make();
        Set(made);
        return made;
    }

    /// <summary>Sets the service of type <typeparamref name="T"/>, or removes it when <paramref name="service"/> is null. The one it replaces is not disposed.</summary>
    public void Set<T>(T? service)
        where T : class
    {
        var slot = Slot<T>.Index;
        if (slot >= _slots.Length)
        {
            if (service == null)
            {
                return;
            }

            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        }

        if (_slots[slot] is { } old)
        {
            _order.Remove(old);
        }

        _slots[slot] = service;
        if (service != null)
        {
            _order.Add(service);
        }
    }

    /// <summary>Removes the service of type <typeparamref name="T"/> only if it is still <paramref name="service"/>.</summary>
    public void Remove<T>(T service)
        where T : class
    {
        if (ReferenceEquals(Find<T>(), service))
        {
            Set<T>(null);
        }
    }

    public void Dispose()
    {
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            (_order[i] as IDisposable)?.Dispose();
        }

        _order.Clear();
        Array.Clear(_slots);
    }

    private static class Slot<T>
        where T : class
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
