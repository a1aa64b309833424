using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Vehicles;

/// <summary>The body shape of a bike model.</summary>
public enum BikeStyle
{
    /// <summary>Step-through body, floorboard, small wheels, upright rider.</summary>
    Scooter,

    /// <summary>Flat bars, round lamp, bare engine.</summary>
    Naked,

    /// <summary>Long tank, humped seat, low clip-ons, wire wheels.</summary>
    CafeRacer,

    /// <summary>Tall, big thin wheels, beak fender, wide bars.</summary>
    Trail,

    /// <summary>Full fairing, screen, tucked rider.</summary>
    Sport,

    /// <summary>Long and low, raked fork, pull-back bars, fat rear tyre.</summary>
    Cruiser,

    /// <summary>Sport bike with a big fairing and an under-seat exhaust.</summary>
    Superbike,

    /// <summary>Long, winglets on the fairing, high tail, twin under-tail pipes.</summary>
    Hyper,
}

/// <summary>Shape and colours of one catalogue bike and its rider.</summary>
public sealed record BikeLook(BikeStyle Style, Color Body, Color Accent, Color Jacket, Color Helmet)
{
    public Color Frame { get; init; } = new(40, 40, 44);

    public Color Visor { get; init; } = new(25, 30, 40);
}
