using System.Globalization;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Ui;

namespace Lanesplit.Platform.Sdk;

/// <summary>An image asset of an ad, drawn from the engine's generated icons in place of a downloaded picture.</summary>
/// <param name="Icon">The picture's motif.</param>
/// <param name="Color">Its main colour: the tile behind an app icon, the mark of a logo.</param>
/// <param name="Width">Width in pixels, as the network reports it.</param>
/// <param name="Height">Height in pixels.</param>
/// <param name="IsLogo">A logo is its mark alone; an app icon is a white motif on a rounded tile.</param>
public sealed record NativeImage(Icon Icon, Color Color, int Width, int Height, bool IsLogo = false)
{
    /// <summary>The image as the interface's raw images show it.</summary>
    public Picture Texture { get; } = IsLogo ? new Picture(Icon, Color, Color.Clear) : new Picture(Icon, Color.White, Color, 22f);
}

/// <summary>
/// The made-up product an ad promotes: its texts, rating, price and art. Generated once per load from the network's
/// seeded source, so the same run shows the same ads; the drawing code only reads it.
/// </summary>
public sealed class AdCreative
{
    private static readonly string[] Adjectives =
        ["Turbo", "Pocket", "Happy", "Pixel", "Cosmic", "Royal", "Tiny", "Mega", "Lucky", "Brave", "Sunny", "Crystal"];

    private static readonly string[] Nouns =
        ["Garden", "Chef", "Farm", "Kingdom", "Puzzle", "Racer", "Castle", "Island", "Bakery", "Rocket", "Zoo", "Quest"];

    private static readonly string[] Bodies =
    [
        "Build, match and explore. Free to play today!",
        "Join millions of players in the cosiest game of the year.",
        "Tap, collect and climb the world leaderboard.",
        "Relax with hundreds of hand-made levels.",
        "Race your friends and unlock every ride.",
        "New season out now. Play for free!",
    ];

    private static readonly string[] Studios =
        ["Brightleaf Studios", "Northwind Games", "Little Lantern", "Blue Otter Labs", "Maple Pixel", "Seven Hills Play"];

    private static readonly string[] Actions = ["INSTALL", "PLAY NOW", "OPEN", "GET IT", "LEARN MORE"];

    private static readonly Icon[] Icons =
        [Icon.Gift, Icon.Star, Icon.Trophy, GameIcons.Bike, Icon.Cart, Icon.Music, GameIcons.Gem, GameIcons.Coin, Icon.Clock];

    private static readonly Color[] Palette =
    [
        new(232, 74, 95), new(42, 157, 143), new(233, 196, 106), new(244, 162, 97), new(38, 70, 83),
        new(106, 76, 147), new(25, 130, 196), new(138, 201, 38), new(255, 89, 94), new(54, 79, 199),
    ];

    private AdCreative()
    {
    }

    public string Headline { get; private init; } = "";

    public string Body { get; private init; } = "";

    public string Advertiser { get; private init; } = "";

    /// <summary>Where the product is sold, as a store line.</summary>
    public string Store { get; private init; } = "";

    /// <summary>"FREE" or a price text.</summary>
    public string Price { get; private init; } = "";

    /// <summary>Stars out of 5, in half steps.</summary>
    public double StarRating { get; private init; }

    /// <summary>The rating as shown, for example "4.5".</summary>
    public string StarText { get; private init; } = "";

    public string CallToAction { get; private init; } = "";

    /// <summary>Store and price on one line, made once so drawing builds no text.</summary>
    public string StoreAndPrice { get; private init; } = "";

    public NativeImage IconImage { get; private init; } = null!;

    public NativeImage AdChoicesLogo { get; private init; } = null!;

    /// <summary>Main colour of the art.</summary>
    public Color Primary { get; private init; }

    /// <summary>Second colour of the art.</summary>
    public Color Accent { get; private init; }

    internal static AdCreative Generate(Random random)
    {
        var headline = Adjectives[random.Next(Adjectives.Length)] + " " + Nouns[random.Next(Nouns.Length)];
        var primary = Palette[random.Next(Palette.Length)];
        var accent = Palette[random.Next(Palette.Length)];
        var rating = 3.0 + (random.Next(5) * 0.5);
        var paid = random.Next(4) == 0;
        var price = paid ? "$" + (0.99 + random.Next(3)).ToString("0.00", CultureInfo.InvariantCulture) : "FREE";
        return new AdCreative
        {
            Headline = headline,
            Body = Bodies[random.Next(Bodies.Length)],
            Advertiser = Studios[random.Next(Studios.Length)],
            Store = "App Market",
            Price = price,
            StoreAndPrice = "App Market  " + price,
            StarRating = rating,
            StarText = rating.ToString("0.0", CultureInfo.InvariantCulture),
            CallToAction = Actions[random.Next(Actions.Length)],
            IconImage = new NativeImage(Icons[random.Next(Icons.Length)], primary, 128, 128),
            AdChoicesLogo = new NativeImage(GameIcons.AdChoices, new Color(0, 170, 210), 40, 40, IsLogo: true),
            Primary = primary,
            Accent = accent,
        };
    }
}
