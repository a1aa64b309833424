using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Shows each near-miss score as a "+N" pop-up that jumps, rises and fades: 75 units left of its rest position for
/// a miss on the left (side 0), 75 units right for the right (1), at the rest position for the centre (2); any other
/// side is ignored. Several pop-ups may be on screen at once. The run's near-miss event calls <see cref="Show"/>.
/// </summary>
public sealed class NearMissScoreDisplay : Component
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Center = 2;

    /// <summary>How far from the rest position a side's pop-up appears, in interface units.</summary>
    public const float SideOffset = 75f;

    public const int PopUpCount = 4;

    private static readonly Color TextColour = new(255, 214, 60);
    private static readonly Color ShadowColour = new(0, 0, 0, 170);

    // Near-miss points come from a short list (100 to 2000), so each text is built once.
    private readonly Dictionary<int, string> _texts = [];
    private PopUp[] _popUps = [];
    private int _next;

    /// <summary>Seconds a pop-up stays on screen.</summary>
    public float Duration { get; set; } = 1.1f;

    /// <summary>Interface units a pop-up rises while it fades.</summary>
    public float Rise { get; set; } = 70f;

    /// <summary>How many pop-ups have been shown.</summary>
    public int Shown { get; private set; }

    /// <summary>The pop-ups, for tests and for a scene that wants to style them.</summary>
    public IReadOnlyList<Label> Labels { get; private set; } = [];

    /// <summary>
    /// Builds the display under <paramref name="parent"/> (an interface element), its rest position at
    /// <paramref name="rest"/> from the parent's top centre.
    /// </summary>
    public static NearMissScoreDisplay Create(Component parent, Vector2 rest, float fontSize = 64f)
    {
        var root = UiBuilder.Element(parent, "Near Miss Score").At(Anchor.Top, rest, new Vector2(10f, 10f));
        var display = root.SceneObject.AddComponent<NearMissScoreDisplay>();
        var popUps = new PopUp[PopUpCount];
        var labels = new Label[PopUpCount];
        for (var i = 0; i < popUps.Length; i++)
        {
            var label = UiBuilder.Label(root, "Pop-up", string.Empty, fontSize, TextColour, TextAlign.Center, bold: true)
                .At(Anchor.Center, Vector2.Zero, new Vector2(420f, fontSize * 1.4f), Anchor.Center);
            label.ShadowColor = ShadowColour;
            label.ShadowOffset = new Vector2(3f, 3f);
            var group = UiBuilder.Group(label, 1f);
            label.SceneObject.SetActive(false);
            popUps[i] = new PopUp { Label = label, Rect = UiRect.Of(label.SceneObject), Group = group };
            labels[i] = label;
        }

        display._popUps = popUps;
        display.Labels = labels;

        // The score the free ride shows for every near miss: its text is made with the display, not at the first one.
        _ = display.TextFor(100);
        return display;
    }

    /// <summary>Pops up "+<paramref name="score"/>" on <paramref name="side"/> (0 left, 1 right, 2 centre).</summary>
    public void Show(int score, int side)
    {
        float x;
        switch (side)
        {
            case Left:
                x = -SideOffset;
                break;
            case Right:
                x = SideOffset;
                break;
            case Center:
                x = 0f;
                break;
            default:
                return;
        }

        if (_popUps.Length == 0)
        {
            return;
        }

        var p = _popUps[_next];
        _next = (_next + 1) % _popUps.Length;
        p.Age = 0f;
        p.X = x;
        p.Label.Text = TextFor(score);
        p.Rect.AnchoredPosition = new Vector2(x, 0f);
        p.Group.Alpha = 1f;
        p.Label.SceneObject.SetActive(true);
        Shown++;
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.DeltaTime;
        foreach (var p in _popUps)
        {
            if (!p.Label.SceneObject.ActiveSelf)
            {
                continue;
            }

            p.Age += dt;
            var t = Duration > 0f ? p.Age / Duration : 1f;
            if (t >= 1f)
            {
                p.Label.SceneObject.SetActive(false);
                continue;
            }

            // A quick jump up, then a slow rise while it fades out over the last half.
            var jump = MathF.Sin(MathUtil.Clamp01(t / 0.2f) * MathF.PI) * 18f;
            p.Rect.AnchoredPosition = new Vector2(p.X, -(t * Rise) - jump);
            var punch = 1f + (0.35f * (1f - MathUtil.Clamp01(t / 0.15f)));
            p.Label.Transform.LocalScale = new Vector3(punch, punch, 1f);
            p.Group.Alpha = 1f - MathUtil.Clamp01((t - 0.5f) / 0.5f);
        }
    }

    private string TextFor(int score)
    {
        if (!_texts.TryGetValue(score, out var text))
        {
            text = "+" + score.ToString(CultureInfo.InvariantCulture);
            _texts[score] = text;
        }

        return text;
    }

    private sealed class PopUp
    {
        public required Label Label { get; init; }

        public required UiRect Rect { get; init; }

        public required CanvasGroup Group { get; init; }

        public float Age { get; set; }

        public float X { get; set; }
    }
}
