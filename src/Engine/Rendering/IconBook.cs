namespace Lanesplit.Engine.Rendering;

/// <summary>
/// Every icon the painters can draw: the generic ones of <see cref="Icon"/>, then those a game registers. Icons are
/// immutable recipes shared by every engine in the process; drawing one looks it up without locking or allocating.
/// </summary>
public static class IconBook
{
    private static readonly Lock Gate = new();

    private static (string Name, IconRecipe? Draw)[] _entries =
    [
        ("None", null),
        ("Pause", GenericIcons.Pause),
        ("Play", GenericIcons.Play),
        ("Home", GenericIcons.Home),
        ("Restart", GenericIcons.Restart),
        ("ArrowLeft", GenericIcons.ArrowLeft),
        ("ArrowRight", GenericIcons.ArrowRight),
        ("Lock", GenericIcons.Lock),
        ("Check", GenericIcons.Check),
        ("Star", GenericIcons.Star),
        ("Speaker", GenericIcons.Speaker),
        ("Music", GenericIcons.Music),
        ("Close", GenericIcons.Close),
        ("Gift", GenericIcons.Gift),
        ("Cart", GenericIcons.Cart),
        ("Settings", GenericIcons.Settings),
        ("Info", GenericIcons.Info),
        ("Trophy", GenericIcons.Trophy),
        ("Clock", GenericIcons.Clock),
    ];

    /// <summary>Adds an icon drawn by <paramref name="recipe"/> and returns it; give each one once, at start-up.</summary>
    public static Icon Register(string name, IconRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        lock (Gate)
        {
            var entries = _entries;
            var grown = new (string, IconRecipe?)[entries.Length + 1];
            entries.CopyTo(grown, 0);
            grown[^1] = (name, recipe);
            Volatile.Write(ref _entries, grown);
            return new Icon(entries.Length);
        }
    }

    public static string NameOf(Icon icon)
    {
        var entries = Volatile.Read(ref _entries);
        return (uint)icon.Id < (uint)entries.Length ? entries[icon.Id].Name : $"Icon {icon.Id}";
    }

    /// <summary>
    /// Draws <paramref name="icon"/> centred in <paramref name="box"/> on a square of -1..1 in both directions (y down);
    /// an unknown icon draws nothing.
    /// </summary>
    public static void Draw(IPainter2D painter, Icon icon, Rect box, Color color)
    {
        var entries = Volatile.Read(ref _entries);
        if ((uint)icon.Id < (uint)entries.Length && entries[icon.Id].Draw is { } draw)
        {
            draw(new IconPen(painter, box, color));
        }
    }
}
