namespace Lanesplit.Platform.Template;

/// <summary>The kinds of traffic vehicle, each with its own size and speed range.</summary>
public enum TrafficKind
{
    Car,
    Van,
    Truck,
    Bus,
}

/// <summary>Size and speed data of a traffic kind.</summary>
public readonly record struct TrafficKindData(float Length, float Width, float Height, float MinSpeedKmh, float MaxSpeedKmh)
{
    public static TrafficKindData Of(TrafficKind kind) => kind switch
    {
        TrafficKind.Van => new(5.0f, 2.0f, 2.3f, 65f, 95f),
        TrafficKind.Truck => new(10.0f, 2.5f, 3.5f, 55f, 80f),
        TrafficKind.Bus => new(12.0f, 2.55f, 3.3f, 55f, 75f),
        _ => new(4.4f, 1.8f, 1.5f, 70f, 110f),
    };
}
