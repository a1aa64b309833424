using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>Destroys its object once its audio source has played and fallen silent (a pause does not count).</summary>
public sealed class DestroyWhenFinished : Component
{
    private bool _started;

    public AudioSource? Source { get; set; }

    protected override void OnFrame()
    {
        var s = Source;
        if (s == null || s.IsDestroyed)
        {
            return;
        }

        if (s.IsPlaying)
        {
            _started = true;
        }
        else if (_started && !s.IsPaused && !Engine.Audio.ListenerPaused)
        {
            SceneObject.Destroy();
        }
    }
}
