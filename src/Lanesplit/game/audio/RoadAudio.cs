using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;

namespace Lanesplit.Game.Audio;

/// <summary>What a gameplay scene adds to be heard around the rider: the traffic's voices and the ride's own sounds.</summary>
public static class RoadAudio
{
    public static void AddTo(GameEngine engine, TrafficPool traffic)
    {
        TrafficVoices.AddTo(engine, traffic);
        RideSounds.AddTo(engine);
    }
}
