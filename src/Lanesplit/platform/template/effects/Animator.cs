using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>Writes a clip's offsets at time <paramref name="t"/> (0..duration) by adding to the two sums.</summary>
public delegate void ClipSampler(float t, ref Vector3 position, ref Vector3 eulerDegrees);

/// <summary>An animation defined in code, started by a named trigger; it moves its animator's target by offsets.</summary>
public sealed class AnimatorClip
{
    public AnimatorClip(string trigger, float duration, bool realTime, ClipSampler sample)
    {
        Trigger = trigger;
        Duration = MathF.Max(0.001f, duration);
        RealTime = realTime;
        Sample = sample;
    }

    public string Trigger { get; }

    public float Duration { get; }

    /// <summary>Plays in real time, so it finishes even while the time scale is 0 (a crash pauses the game).</summary>
    public bool RealTime { get; }

    public ClipSampler Sample { get; }
}

/// <summary>
/// Named triggers that start code-defined clips. A playing clip offsets the target's local position and rotation from
/// the rest pose it had when the animator started; when no clip plays the target is back at rest. Setting a trigger
/// that no clip answers does nothing; setting one whose clip is playing starts it again.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorClip> _clips = [];
    private readonly List<float> _elapsed = [];
    private Transform? _target;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private bool _posed;

    /// <summary>The transform the clips move; its own object's when not set.</summary>
    public Transform Target
    {
        get => _target ?? Transform;
        set
        {
            if (_posed)
            {
                ApplyRest();
            }

            _target = value;
        }
    }

    /// <summary>How many times each trigger has been set, for checks and tests.</summary>
    public int TriggerCount { get; private set; }

    public string? LastTrigger { get; private set; }

    public AnimatorClip AddClip(AnimatorClip clip)
    {
        _clips.Add(clip);
        _elapsed.Add(-1f);
        return clip;
    }

    public void SetTrigger(string name)
    {
        TriggerCount++;
        LastTrigger = name;
        for (var i = 0; i < _clips.Count; i++)
        {
            if (string.Equals(_clips[i].Trigger, name, StringComparison.Ordinal))
            {
                CaptureRest();
                _elapsed[i] = 0f;
            }
        }
    }

    /// <summary>Stops the clips of this trigger and puts the target back at rest once nothing plays.</summary>
    public void ResetTrigger(string name)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            if (string.Equals(_clips[i].Trigger, name, StringComparison.Ordinal))
            {
                _elapsed[i] = -1f;
            }
        }
    }

    public bool IsPlaying(string name)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            if (_elapsed[i] >= 0f && string.Equals(_clips[i].Trigger, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnDisabled()
    {
        if (_posed)
        {
            ApplyRest();
        }

        for (var i = 0; i < _elapsed.Count; i++)
        {
            _elapsed[i] = -1f;
        }
    }

    protected override void OnLateFrame()
    {
        var time = Engine.Time;
        var position = Vector3.Zero;
        var euler = Vector3.Zero;
        var any = false;
        for (var i = 0; i < _clips.Count; i++)
        {
            var t = _elapsed[i];
            if (t < 0f)
            {
                continue;
            }

            var clip = _clips[i];
            t += clip.RealTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
            if (t >= clip.Duration)
            {
                _elapsed[i] = -1f;
                continue;
            }

            _elapsed[i] = t;
            clip.Sample(t, ref position, ref euler);
            any = true;
        }

        if (any)
        {
            var target = Target;
            target.LocalPosition = _restPosition + position;
            target.LocalRotation = _restRotation * MathUtil.FromEulerDegrees(euler);
            _posed = true;
        }
        else if (_posed)
        {
            ApplyRest();
        }
    }

    /// <summary>Takes the target's pose as the rest pose, unless a clip holds it away from rest right now.</summary>
    private void CaptureRest()
    {
        if (_posed)
        {
            return;
        }

        _restPosition = Target.LocalPosition;
        _restRotation = Target.LocalRotation;
    }

    private void ApplyRest()
    {
        var target = Target;
        target.LocalPosition = _restPosition;
        target.LocalRotation = _restRotation;
        _posed = false;
    }
}
