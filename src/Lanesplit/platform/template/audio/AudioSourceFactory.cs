using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>Adds named audio sources to scene objects, set up in one call.</summary>
public static class AudioSourceFactory
{
    /// <summary>
    /// Adds an audio source named <paramref name="audioName"/> to <paramref name="go"/> (on a child object of that
    /// name, so sounds can be found and switched off by name) and returns it. A maximum distance above 0 makes the
    /// sound fade with distance from the listener, from full volume at <paramref name="minDistance"/>; 0 plays it
    /// flat. <paramref name="destroyAfterFinished"/> removes the child once the sound has played out.
    /// </summary>
    public static AudioSource NewAudioSource(
        SceneObject go, string audioName, float minDistance, float maxDistance, float volume, AudioClip? clip,
        bool loop, bool playNow, bool destroyAfterFinished)
    {
        var holder = go.Engine.CreateObject(audioName, go.Transform);
        var source = holder.AddComponent<AudioSource>();
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.SpatialBlend = maxDistance > 0f ? 1f : 0f;
        source.Volume = volume;
        source.Clip = clip;
        source.Loop = loop;
        if (playNow)
        {
            source.Play();
        }

        if (destroyAfterFinished)
        {
            holder.AddComponent<DestroyWhenFinished>().Source = source;
        }

        return source;
    }
}
