using Lanesplit.Engine.Core;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;

namespace Lanesplit.Scenes;

/// <summary>
/// Puts the game's own components on the pickups a road builds: a <see cref="CoinManager"/> on every coin, circling
/// the centre it hangs from, a <see cref="GemsManager"/> on every gem and a <see cref="CheckPoint"/> on every gate.
/// The road comes from the template and knows nothing of them, so a scene adds them once its roads are built.
/// </summary>
public static class RoadPickups
{
    /// <summary>How fast the road's coins circle, degrees per second: about a turn every two seconds.</summary>
    public const float CoinTurnSpeed = 180f;

    /// <summary>Decorates every section of the given roads, with one <see cref="CoinCircles"/> for all their coins.</summary>
    public static CoinCircles Decorate(GameEngine engine, params RoadPool[] roads)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(roads);
        var circles = engine.CreateObject("Coin Circles").AddComponent<CoinCircles>();

        // The player is the roads' target once the run has placed them.
        circles.Rider = () => FirstTarget(roads);
        circles.HolderLength = RoadPool.SectionLength;
        foreach (var road in roads)
        {
            // The coins circle now; the road's own spin would turn them back every frame.
            road.SpinCoins = false;
            foreach (var s in road.Sections)
            {
                for (var i = 0; i < s.Coins.Length; i++)
                {
                    var coin = s.Coins[i].AddComponent<CoinManager>();
                    coin.centerPoint = s.CoinCentres[i];
                    coin.rotationSpeed = CoinTurnSpeed;
                    circles.Add(coin);
                }

                s.Gem?.AddComponent<GemsManager>();
                s.CheckPoint?.AddComponent<CheckPoint>();
            }
        }

        return circles;
    }

    private static Transform? FirstTarget(RoadPool[] roads)
    {
        foreach (var road in roads)
        {
            if (road.Target is { } target)
            {
                return target;
            }
        }

        return null;
    }
}
