using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// A horizontal carousel: the player drags the scroll view sideways and, once the pointer is let go, the view glides
/// to the nearest item. The centred item grows to full size and its indicator grows further and takes the highlight
/// colour; the others shrink and take the plain colour. Tapping an indicator glides the view to its item. The items
/// are this object's children, in order; the view's scrollbar runs from 0 (first item) to 1 (last). Glides close a
/// fixed share of the gap per frame, except the tap glide, which goes by the frame time.
/// </summary>
// The carousel keeps the game's own lower-case class name, which the compiler warns may one day be a keyword.
#pragma warning disable CS8981
public sealed class swipe : Component
#pragma warning restore CS8981
{
    public const string ClickedName = "clicked";
    public const string ReleasedName = ".";

    /// <summary>Entry 0 colours the plain indicators, entry 1 the selected one.</summary>
    public List<Color> colors = [];

    /// <summary>Carries the scroll view's horizontal scrollbar.</summary>
    public SceneObject? scrollbar;

    /// <summary>Parent of the indicator buttons, one per item, in item order.</summary>
    public SceneObject? Btn_Lvl1;

    /// <summary>The remembered scroll position that selection and snapping follow.</summary>
    public float scroll_pos;

    /// <summary>Item positions, rebuilt every frame.</summary>
    public List<float> pos = [];

    /// <summary>A tap glide is running.</summary>
    public bool runIt;

    /// <summary>Seconds since the tap glide began.</summary>
    public float time;

    public Button? takeTheBtn;

    public int btnNumber;

    /// <summary>The item whose window holds <see cref="scroll_pos"/> in the latest frame, or −1.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>The scrollbar on <see cref="scrollbar"/>, if any.</summary>
    public Scrollbar? Bar => scrollbar?.GetComponent<Scrollbar>();

    /// <summary>Invoked from the user interface by each indicator button, which passes itself.</summary>
    public void WhichBtnClicked(Button btn)
    {
        if (btn == null)
        {
            return;
        }

        btn.SceneObject.Name = ClickedName;
        var parent = btn.Transform.Parent;
        if (parent == null)
        {
            return;
        }

        for (var k = 0; k < parent.ChildCount; k++)
        {
            if (parent.GetChild(k).SceneObject.Name != ClickedName)
            {
                continue;
            }

            btnNumber = k;
            takeTheBtn = btn;
            time = 0f;
            // Before the first frame (or with more indicators than items) there is no position to go to.
            if (k < pos.Count)
            {
                scroll_pos = pos[k];
            }

            runIt = true;
        }
    }

    /// <summary>The tap glide: moves the view toward the tapped item by the frame time's share of the gap.</summary>
    public void GecisiDuzenle(float distance, List<float> pos, Button? btn)
    {
        var bar = Bar;
        if (bar != null && btnNumber >= 0 && btnNumber < pos.Count)
        {
            var t = Math.Clamp(Engine.Time.DeltaTime, 0f, 1f);
            for (var i = 0; i < pos.Count; i++)
            {
                if (InWindow(scroll_pos, pos[i], distance))
                {
                    bar.Value += (pos[btnNumber] - bar.Value) * t;
                }
            }
        }

        btn?.SceneObject.Name = ReleasedName;
    }

    /// <summary>Glides to an item as a tap on its indicator would, for code that chooses the item.</summary>
    public void GlideTo(int item)
    {
        if (item < 0 || item >= pos.Count)
        {
            return;
        }

        btnNumber = item;
        takeTheBtn = null;
        time = 0f;
        scroll_pos = pos[item];
        runIt = true;
    }

    /// <summary>Puts the view on an item at once, without a glide (the first look at a list opened on a chosen item).</summary>
    public void JumpTo(int item)
    {
        if (item < 0 || item >= pos.Count)
        {
            return;
        }

        scroll_pos = pos[item];
        Bar?.SetValueWithoutNotify(pos[item]);
    }

    /// <summary>Whether a scroll position lies strictly inside an item's window of half-width <paramref name="spacing"/>/2.</summary>
    public static bool InWindow(float scrollPosition, float itemPosition, float spacing) =>
        scrollPosition < itemPosition + (spacing / 2f) && scrollPosition > itemPosition - (spacing / 2f);

    protected override void OnFrame()
    {
        var n = Transform.ChildCount;
        pos.Clear();
        if (n < 2)
        {
            // One item gives no spacing at all; nothing is ever selected.
            SelectedIndex = -1;
            return;
        }

        var d = 1f / (n - 1);
        for (var i = 0; i < n; i++)
        {
            pos.Add(i * d);
        }

        if (runIt)
        {
            GecisiDuzenle(d, pos, takeTheBtn);
            time += Engine.Time.DeltaTime;
            if (time > 1f)
            {
                time = 0f;
                runIt = false;
            }
        }

        var bar = Bar;
        if (Engine.Input.PointerHeld)
        {
            if (bar != null)
            {
                scroll_pos = bar.Value;
            }
        }
        else if (bar != null)
        {
            for (var i = 0; i < n; i++)
            {
                if (InWindow(scroll_pos, pos[i], d))
                {
                    bar.Value += (pos[i] - bar.Value) * 0.1f;
                }
            }
        }

        var previous = SelectedIndex;
        SelectedIndex = -1;
        for (var i = 0; i < n; i++)
        {
            if (InWindow(scroll_pos, pos[i], d))
            {
                SelectedIndex = i;
                break;
            }
        }

        if (SelectedIndex >= 0)
        {
            // Written when the selection changes, not every frame: the same warning sixty times a second floods the log.
            if (SelectedIndex != previous)
            {
                Engine.Log.Warning("Current Selected Level" + SelectedIndex.ToString(CultureInfo.InvariantCulture));
            }

            ShowSelected(SelectedIndex, n);
        }
    }

    private static Vector3 Toward(Vector3 scale, float target) =>
        new(scale.X + ((target - scale.X) * 0.1f), scale.Y + ((target - scale.Y) * 0.1f), 0f);

    private void ShowSelected(int selected, int n)
    {
        var item = Transform.GetChild(selected);
        item.LocalScale = Toward(item.LocalScale, 1f);
        var indicators = Btn_Lvl1?.Transform;
        if (indicators != null && selected < indicators.ChildCount)
        {
            var dot = indicators.GetChild(selected);
            dot.LocalScale = Toward(dot.LocalScale, 1.2f);
            Paint(dot.SceneObject, 1);
        }

        for (var j = 0; j < n; j++)
        {
            if (j == selected)
            {
                continue;
            }

            if (indicators != null && j < indicators.ChildCount)
            {
                var dot = indicators.GetChild(j);
                Paint(dot.SceneObject, 0);
                dot.LocalScale = Toward(dot.LocalScale, 0.8f);
            }

            var other = Transform.GetChild(j);
            other.LocalScale = Toward(other.LocalScale, 0.8f);
        }
    }

    private void Paint(SceneObject indicator, int colorIndex)
    {
        var image = indicator.GetComponent<Image>();
        if (image != null && colorIndex < colors.Count)
        {
            image.Color = colors[colorIndex];
        }
    }
}
