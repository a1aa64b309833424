namespace Lanesplit.Engine.Core;

/// <summary>
/// The log's in-memory lines, oldest first: a ring of entries, and a ring of characters for lines that came as built
/// spans rather than strings. Adding a line copies characters and makes no string; strings are made only when a
/// reader asks. Both rings grow when a scene loads (<see cref="MakeRoom"/>) and otherwise only when full and below
/// their limits; at a limit the oldest lines are dropped.
/// </summary>
internal sealed class CaptureRing
{
    private Slot[] _slots = new Slot[64];
    private char[] _chars = new char[1024];
    private int _head;
    private int _count;

    // Characters are counted from the first one ever captured, so a line's place in the ring is its start modulo
    // the ring's length, and the characters in use run from the oldest line's start to the end.
    private long _charEnd;

    public void Add(LogLevel level, ReadOnlySpan<char> text, string? textString, int limit, int maxChars)
    {
        limit = Math.Max(1, limit);
        while (_count >= limit)
        {
            DropOldest();
        }

        if (_count == _slots.Length)
        {
            GrowSlots(Math.Min(limit, _slots.Length * 2));
        }

        if (textString == null && text.Length > maxChars)
        {
            textString = text.ToString();
        }

        if (textString != null)
        {
            Push(new Slot(level, textString, _charEnd, 0));
            return;
        }

        while (CharsInUse + text.Length > _chars.Length)
        {
            if (_chars.Length < maxChars)
            {
                GrowChars((int)Math.Min(maxChars, Math.Max(_chars.Length * 2L, CharsInUse + text.Length)));
            }
            else
            {
                DropOldest();
            }
        }

        var start = _charEnd;
        var at = (int)(start % _chars.Length);
        var first = Math.Min(text.Length, _chars.Length - at);
        text[..first].CopyTo(_chars.AsSpan(at));
        text[first..].CopyTo(_chars);
        _charEnd += text.Length;
        Push(new Slot(level, null, start, text.Length));
    }

    /// <summary>Grows either ring when less than the headroom is free and it is below its limit.</summary>
    public void MakeRoom(int lines, int chars, int limit, int maxChars)
    {
        if (_slots.Length - _count < lines && _slots.Length < limit)
        {
            GrowSlots(Math.Min(Math.Max(1, limit), Math.Max(_slots.Length * 2, _count + lines)));
        }

        if (_chars.Length - CharsInUse < chars && _chars.Length < maxChars)
        {
            GrowChars((int)Math.Min(maxChars, Math.Max(_chars.Length * 2L, CharsInUse + chars)));
        }
    }

    public bool Contains(string text, LogLevel? level)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var slot = ref _slots[(_head + i) % _slots.Length];
            if ((level == null || slot.Level == level) && Equals(slot, text))
            {
                return true;
            }
        }

        return false;
    }

    public List<LogEntry> ToList()
    {
        var list = new List<LogEntry>(_count);
        for (var i = 0; i < _count; i++)
        {
            var slot = _slots[(_head + i) % _slots.Length];
            list.Add(new LogEntry(slot.Level, slot.Text ?? Read(slot)));
        }

        return list;
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _head = 0;
        _count = 0;
    }

    private long CharsInUse => _count == 0 ? 0 : _charEnd - _slots[_head].CharStart;

    private void Push(Slot slot)
    {
        _slots[(_head + _count) % _slots.Length] = slot;
        _count++;
    }

    private void DropOldest()
    {
        _slots[_head] = default;
        _head = (_head + 1) % _slots.Length;
        _count--;
    }

    private void GrowSlots(int length)
    {
        var slots = new Slot[length];
        for (var i = 0; i < _count; i++)
        {
            slots[i] = _slots[(_head + i) % _slots.Length];
        }

        _slots = slots;
        _head = 0;
    }

    private void GrowChars(int length)
    {
        var chars = new char[length];
        for (var at = _charEnd - CharsInUse; at < _charEnd; at++)
        {
            chars[at % length] = _chars[at % _chars.Length];
        }

        _chars = chars;
    }

    private bool Equals(in Slot slot, string text)
    {
        if (slot.Text != null)
        {
            return string.Equals(slot.Text, text, StringComparison.Ordinal);
        }

        if (slot.Length != text.Length)
        {
            return false;
        }

        var at = (int)(slot.CharStart % _chars.Length);
        var first = Math.Min(slot.Length, _chars.Length - at);
        return _chars.AsSpan(at, first).SequenceEqual(text.AsSpan(0, first))
            && _chars.AsSpan(0, slot.Length - first).SequenceEqual(text.AsSpan(first));
    }

    private string Read(in Slot slot)
    {
        var at = (int)(slot.CharStart % _chars.Length);
        var first = Math.Min(slot.Length, _chars.Length - at);
        return string.Concat(_chars.AsSpan(at, first), _chars.AsSpan(0, slot.Length - first));
    }

    private readonly record struct Slot(LogLevel Level, string? Text, long CharStart, int Length);
}
