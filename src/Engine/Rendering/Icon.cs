namespace Lanesplit.Engine.Rendering;

/// <summary>
/// An icon drawn from shapes, so the interface needs no image files: one of the generic ones here, or one a game
/// registers with <see cref="IconBook.Register"/>. The default is <see cref="None"/>, which draws nothing.
/// </summary>
public readonly record struct Icon(int Id)
{
    public static Icon None => default;

    public static Icon Pause => new(1);

    public static Icon Play => new(2);

    public static Icon Home => new(3);

    public static Icon Restart => new(4);

    public static Icon ArrowLeft => new(5);

    public static Icon ArrowRight => new(6);

    public static Icon Lock => new(7);

    public static Icon Check => new(8);

    public static Icon Star => new(9);

    public static Icon Speaker => new(10);

    public static Icon Music => new(11);

    public static Icon Close => new(12);

    public static Icon Gift => new(13);

    public static Icon Cart => new(14);

    public static Icon Settings => new(15);

    public static Icon Info => new(16);

    public static Icon Trophy => new(17);

    public static Icon Clock => new(18);

    public override string ToString() => IconBook.NameOf(this);
}

/// <summary>Draws one icon with the pen's shapes, in the pen's colour.</summary>
public delegate void IconRecipe(in IconPen pen);
