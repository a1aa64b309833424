namespace Lanesplit.Engine.Core;

/// <summary>
/// A list of components that is walked every frame. Changes made while it is walked are held back and applied when
/// the walk ends, so no list is changed under its own loop.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = [];
    private readonly List<Component> _pendingAdds = [];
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
            _items.Add(c);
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
            _items.RemoveAll(static c => c == null);
            _hasHoles = false;
        }

        if (_pendingAdds.Count > 0)
        {
            _items.AddRange(_pendingAdds);
            _pendingAdds.Clear();
        }
    }

    /// <summary>The item at <paramref name="index"/> during a walk; null where one was removed.</summary>
    public Component? this[int index] => _items[index];
}
