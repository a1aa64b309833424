using System.Globalization;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Audio;

namespace Lanesplit.Platform.Template;

/// <summary>
/// A label that counts up to the number written in it when it receives "GetNumber": it reads its text as the target,
/// shows "0", waits for the slide-in of its element (or a parent's) to finish, then counts at 1000 units per second
/// of real time in whole numbers with a ticking sound, and ends on the text it was given (so "2.50" keeps its form).
/// Text that is not a number is left as it is.
/// </summary>
public sealed class CountUpLabel : Component
{
    public const float DefaultUnitsPerSecond = 1000f;

    // A tick per shown number would be a buzz at this rate; this many a second reads as counting.
    private const float TicksPerSecond = 14f;

    private string _finalText = "";
    private float _target;
    private float _value;
    private float _tickClock;
    private bool _waiting;
    private bool _counting;
    private SlideIn? _slide;
    private AudioSource? _tick;

    public float UnitsPerSecond { get; set; } = DefaultUnitsPerSecond;

    /// <summary>The number being counted to.</summary>
    public float Target => _target;

    /// <summary>Whole units shown so far.</summary>
    public float Value => _value;

    /// <summary>True from "GetNumber" until the final text is shown.</summary>
    public bool IsCounting => _waiting || _counting;

    /// <summary>Sound of the count; a tick when not set.</summary>
    public AudioClip? TickClip { get; set; }

    public void GetNumber()
    {
        var label = GetComponent<Label>();
        if (label == null)
        {
            return;
        }

        var text = label.Text;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var target) || !float.IsFinite(target) || target < 0f)
        {
            return;
        }

        _finalText = text;
        _target = target;
        _value = 0f;
        _tickClock = 0f;
        _slide = GetComponentInParent<SlideIn>();
        _waiting = true;
        _counting = false;
        label.SetNumber(0);
    }

    protected override void OnDisabled()
    {
        if (IsCounting && GetComponent<Label>() is { } label)
        {
            label.Text = _finalText;
        }

        _waiting = false;
        _counting = false;
    }

    protected override void OnFrame()
    {
        if (!_waiting && !_counting)
        {
            return;
        }

        var label = GetComponent<Label>();
        if (label == null)
        {
            _waiting = false;
            _counting = false;
            return;
        }

        var dt = Engine.Time.UnscaledDeltaTime;
        if (_waiting)
        {
            if (_slide != null && _slide.IsAnimating)
            {
                return;
            }

            // Counting starts in the frame the slide is seen finished; that frame's time counts from here.
            _waiting = false;
            _counting = true;
            dt = 0f;
        }

        _value = MathF.Min(_target, _value + (UnitsPerSecond * dt));
        if (_value >= _target)
        {
            label.Text = _finalText;
            _counting = false;
            Tick();
            return;
        }

        label.SetNumber((int)_value);
        _tickClock += dt;
        if (_tickClock >= 1f / TicksPerSecond)
        {
            _tickClock = 0f;
            Tick();
        }
    }

    private void Tick()
    {
        if (_tick == null)
        {
            _tick = SceneObject.AddComponent<AudioSource>();
            _tick.IgnoreListenerPause = true;
            _tick.Volume = 0.5f;
        }

        _tick.PlayOneShot(TickClip ?? GameSounds.Tick);
    }
}
