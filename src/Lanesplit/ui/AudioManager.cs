using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui;

/// <summary>
/// The game's one audio component for the whole program: background music, the short interface and event sounds,
/// the win jingle, and silencing every sound of the scene and bringing it back. A copy in a later scene
/// removes itself, so sources and clips always come from the first one.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    public AudioManager() => UpdateOrder = UpdateOrders.AudioManager;

    public AudioSource? bgmSource;

    public AudioSource? clickSource;

    public AudioSource? otherSource;

    public AudioClip? click;

    public AudioClip? winClip;

    public AudioClip? crashSounds;

    public AudioClip? check_Point_triggerSound;

    public AudioClip? coinSound;

    public AudioClip? panalSwich;

    public AudioClip? bikeChangeSwip;

    public float clickVol = 1f;

    public float bgmVol = 1f;

    // Room for a run's sources (about a hundred in the rain with two-way traffic), filled again in place: pausing
    // a run makes nothing.
    public List<AudioSource> muteSources = new(256);

    public void Click() => OneShot(click);

    public void PanalSwitch() => OneShot(panalSwich);

    public void BikeChangeSwip() => OneShot(bikeChangeSwip);

    public void CrashSound() => OneShot(crashSounds);

    public void Check_Point_TriggerSound() => OneShot(check_Point_triggerSound);

    public void CoinSound() => OneShot(coinSound);

    /// <summary>Starts the music at <see cref="bgmVol"/>, whatever volume the player chose.</summary>
    public void PlayBgm()
    {
        if (bgmSource == null)
        {
            return;
        }

        bgmSource.Mute = false;
        bgmSource.Volume = bgmVol;
        bgmSource.Play();
    }

    public void PauseBgm()
    {
        if (bgmSource == null)
        {
            return;
        }

        bgmSource.Mute = true;
        bgmSource.Stop();
    }

    /// <summary>
    /// Plays the win jingle once, at the sound volume like every other event sound. It has a source of its own, so
    /// it stops nothing but an earlier jingle, which it starts over.
    /// </summary>
    public void PlayWinSound()
    {
        if (otherSource == null)
        {
            return;
        }

        otherSource.Mute = false;
        otherSource.Loop = false;
        otherSource.IgnoreListenerVolume = false;
        otherSource.Volume = clickVol;
        otherSource.Clip = winClip;
        otherSource.Play();
    }

    /// <summary>Mutes every active source of the loaded scenes and remembers them for <see cref="ResumeSounds"/>.</summary>
    public void StopSounds()
    {
        muteSources.Clear();
        Engine.Audio.GetActiveSources(muteSources);
        foreach (var s in muteSources)
        {
            if (!s.IsDestroyed)
            {
                s.Mute = true;
            }
        }
    }

    /// <summary>Unmutes what <see cref="StopSounds"/> muted, skipping sources destroyed since.</summary>
    public void ResumeSounds()
    {
        foreach (var s in muteSources)
        {
            if (!s.IsDestroyed)
            {
                s.Mute = false;
            }
        }
    }

    internal static void ResetStatics() => instance = null;

    protected override void OnCreated()
    {
        if (instance != null && !instance.IsDestroyed && instance.Engine == Engine)
        {
            SceneObject.Destroy();
            return;
        }

        instance = this;
        SceneObject.SurviveSceneLoads();
        if (bgmSource != null)
        {
            // The music has its own volume setting; the sound volume must not scale it.
            bgmSource.IgnoreListenerVolume = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void OneShot(AudioClip? clip)
    {
        if (clickSource == null)
        {
            return;
        }

        clickSource.Mute = false;
        clickSource.Volume = clickVol;
        clickSource.PlayOneShot(clip);
    }
}
