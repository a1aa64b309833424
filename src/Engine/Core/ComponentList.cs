namespace Lanesplit.Engine.Core;

/// <summary>
/// A list of components that is walked every frame, kept in <see cref="Component.UpdateOrder"/> (equal values in the
/// order they were added). Changes made while it is walked are held back and applied when the walk ends, so no list
/// is changed under its own loop; the order is settled when a component is added, never during a walk.
/// </summary>
internal sealed class ComponentList
{
    // Made with the class, not at the first walk that leaves a hole, which may come in the middle of a run.
    private static readonly Predicate<Component?> s_isHole = static c => c == null;

    private readonly List<Component?> _items = [];
    // Room for what a panel shown during a walk brings (the pause menu opens from a frame hook), made with the list
    // rather than on a pause.
    private readonly List<Component> _pendingAdds = new(32);
    private int _walking;
    private bool _hasHoles;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        if (_walking > 0)
        {
            _pendingAdds.Add(c);
        }
        else
        {
            Insert(c);
        }
    }

    public void Remove(Component c)
    {
        var pending = _pendingAdds.IndexOf(c);
        if (pending >= 0)
        {
            _pendingAdds.RemoveAt(pending);
            return;
        }

        var i = _items.IndexOf(c);
        if (i < 0)
        {
            return;
        }

        if (_walking > 0)
        {
            _items[i] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0)
        {
            return;
        }

        if (_hasHoles)
        {
            _items.RemoveAll(s_isHole);
            _hasHoles = false;
        }

        if (_pendingAdds.Count > 0)
        {
            foreach (var c in _pendingAdds)
            {
                Insert(c);
            }

            _pendingAdds.Clear();
        }
    }

    /// <summary>Sorts by <see cref="Component.UpdateOrder"/>, keeping equal values in the order they stand.</summary>
    public static void StableSort(List<Component> list)
    {
        // Insertion sort: the lists are nearly always in order already, so this is one pass and allocates nothing.
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].UpdateOrder > c.UpdateOrder)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = c;
        }
    }

    /// <summary>Places a component after every one whose order is not greater than its own.</summary>
    private void Insert(Component c)
    {
        var order = c.UpdateOrder;
        var hi = _items.Count;
        if (hi == 0 || _items[hi - 1]!.UpdateOrder <= order)
        {
            _items.Add(c);
            return;
        }

        var lo = 0;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_items[mid]!.UpdateOrder <= order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _items.Insert(lo, c);
    }

    /// <summary>The item at <paramref name="index"/> during a walk; null where one was removed.</summary>
    public Component? this[int index] => _items[index];
}
