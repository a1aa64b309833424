using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;

namespace Lanesplit.Game.Flow;

/// <summary>
/// Makes the run's own audio sources (soundtrack, horn): a named child holding one source, so a vehicle's sounds can
/// be found and switched by name.
/// </summary>
public static class RunAudioSources
{
    /// <summary>
    /// Adds a source named <paramref name="name"/> under <paramref name="owner"/>. A maximum distance above 0 makes it
    /// heard from where it is; 0 makes it heard alike everywhere. The run's sources all live as long as their owner.
    /// </summary>
    public static AudioSource Create(SceneObject owner, string name, float minDistance, float maxDistance, float volume, AudioClip? clip, bool loop, bool playNow)
    {
        var holder = owner.Engine.CreateObject(name, owner.Transform);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        if (maxDistance > 0f)
        {
            source.SpatialBlend = 1f;
            source.MinDistance = minDistance;
            source.MaxDistance = maxDistance;
        }

        if (playNow)
        {
            source.Play();
        }

        return source;
    }
}
