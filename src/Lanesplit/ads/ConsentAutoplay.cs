using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ads;

/// <summary>
/// Answers the consent screen for an unattended run (--autoplay) the way a player would: after a short look at the
/// screen it presses the pointer on <see cref="Target"/> and lets go over it, so the interface routes an ordinary
/// click. It writes the input from the main-thread queue, which runs after the host has read the devices and before
/// the interface reads the input, so the host's own reading does not overwrite it.
/// </summary>
public sealed class ConsentAutoplay : Component
{
    private readonly Action _press;
    private readonly Action _release;
    private float _waited;
    private int _step;

    public ConsentAutoplay()
    {
        _press = () => Point(down: true);
        _release = () => Point(down: false);
    }

    /// <summary>The button to click.</summary>
    public Button? Target { get; set; }

    /// <summary>Real seconds the screen shows before the click.</summary>
    public float Delay { get; set; } = 0.75f;

    protected override void OnEnabled()
    {
        _waited = 0f;
        _step = 0;
    }

    protected override void OnFrame()
    {
        var target = Target;
        if (target == null || target.IsDestroyed || !target.IsInteractable || !target.UiRect.IsLaidOut)
        {
            return;
        }

        _waited += Engine.Time.UnscaledDeltaTime;
        if (_waited < Delay)
        {
            return;
        }

        switch (_step)
        {
            case 0:
                Engine.Log.Info($"autoplay: clicking '{target.Name}' on the consent screen");
                Engine.MainThread.Post(_press);
                _step = 1;
                break;
            case 1:
                Engine.MainThread.Post(_release);
                _step = 2;
                break;
            default:
                // Still here a while later: the click did not take (something covered it); try again.
                if (_waited > Delay + 2f)
                {
                    _waited = Delay;
                    _step = 0;
                }

                break;
        }
    }

    private void Point(bool down)
    {
        if (Target is { IsDestroyed: false } target && target.UiRect.IsLaidOut)
        {
            Engine.Input.PointerPosition = target.UiRect.ScreenRect.Center;
            Engine.Input.SetPointer(down);
        }
    }
}
