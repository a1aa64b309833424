using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// Builds interface elements in code for scene builders. Each call makes a child object under
/// <paramref name="parent"/>'s object with a <see cref="UiRect"/> and the element's components, and returns the main
/// component; place it with <see cref="UiPlacement"/>'s <c>At</c> and <c>Fill</c>. New elements fill their parent
/// until placed. Sizes are in reference units (1920x1080).
/// </summary>
public static class UiBuilder
{
    public static readonly Color PanelColor = new(20, 24, 32, 225);
    public static readonly Color ButtonColor = new(245, 150, 30);
    public static readonly Color TextColor = Color.White;

    /// <summary>A root canvas object; a higher <paramref name="sortOrder"/> draws on top and takes the pointer first.</summary>
    public static Canvas Canvas(GameEngine engine, string name, int sortOrder = 0)
    {
        var o = engine.CreateObject(name);
        o.AddComponent<UiRect>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element (a container); it fills its parent until placed.</summary>
    public static UiRect Element(Component parent, string name)
    {
        var o = parent.Engine.CreateObject(name, parent.Transform);
        return o.AddComponent<UiRect>().Stretch();
    }

    /// <summary>A filled rectangle, square or with rounded corners; it takes the pointer, so it covers what is behind it.</summary>
    public static Image Panel(Component parent, string name, Color color, float cornerRadius = 0f)
    {
        var img = Element(parent, name).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A generated icon; it lets the pointer through.</summary>
    public static Image Icon(Component parent, string name, Icon icon, Color color)
    {
        var img = Element(parent, name).SceneObject.AddComponent<Image>();
        img.Icon = icon;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A raw image showing a generated picture (null shows a plain rectangle of the colour).</summary>
    public static RawImage RawImage(Component parent, string name, Picture? picture, Color? tint = null)
    {
        var raw = Element(parent, name).SceneObject.AddComponent<RawImage>();
        raw.Texture = picture;
        raw.Color = tint ?? Color.White;
        return raw;
    }

    public static Label Label(Component parent, string name, string text, float fontSize = 36f, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = Element(parent, name).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? TextColor;
        label.Alignment = align;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// A rounded button with a centred caption in a child named "Text" (reach it with <see cref="Caption"/>); the
    /// click runs <paramref name="onClick"/> when given.
    /// </summary>
    public static Button Button(Component parent, string name, string text, Action? onClick = null, float fontSize = 40f, Color? color = null)
    {
        var img = Panel(parent, name, color ?? ButtonColor, 18f);
        var button = img.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        if (!string.IsNullOrEmpty(text))
        {
            Label(img, "Text", text, fontSize, TextColor, TextAlign.Center, bold: true).Fill(12f, 6f, 12f, 6f).AutoShrink = true;
        }

        return button;
    }

    /// <summary>A round button showing an icon, in a child named "Icon".</summary>
    public static Button IconButton(Component parent, string name, Icon icon, Action? onClick = null, Color? color = null, Color? iconColor = null)
    {
        var button = Button(parent, name, string.Empty, onClick, color: color);
        if (button.TargetGraphic is Image img)
        {
            img.CornerRadius = 1000f;
        }

        Icon(button, "Icon", icon, iconColor ?? Color.White).Fill(16f, 16f, 16f, 16f);
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button(Component, string, string, Action?, float, Color?)"/>, or null.</summary>
    public static Label? Caption(Button button) => button.Transform.Find("Text")?.SceneObject.GetComponent<Label>();

    /// <summary>A slider the player can drag; <paramref name="onChanged"/> receives every new value.</summary>
    public static Slider Slider(Component parent, string name, float min = 0f, float max = 1f, float value = 0f, Action<float>? onChanged = null)
    {
        var slider = Element(parent, name).SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        if (onChanged != null)
        {
            slider.OnValueChanged.AddListener(onChanged);
        }

        return slider;
    }

    /// <summary>A slider that only shows a value (loading, progress, health): no handle, no pointer, no focus, full-height track.</summary>
    public static Slider ProgressBar(Component parent, string name, float min = 0f, float max = 1f, float value = 0f, Color? fill = null)
    {
        var bar = Slider(parent, name, min, max, value);
        bar.Interactable = false;
        bar.Navigable = false;
        bar.RaycastTarget = false;
        bar.ShowHandle = false;
        bar.TrackThickness = 1f;
        bar.DisabledColor = Color.White;
        if (fill is { } f)
        {
            bar.FillColor = f;
        }

        return bar;
    }

    public static Scrollbar Scrollbar(Component parent, string name, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var bar = Element(parent, name).SceneObject.AddComponent<Scrollbar>();
        bar.Direction = direction;
        return bar;
    }

    /// <summary>
    /// A scroll view: the returned object holds the <see cref="ScrollRect"/>; a child "Viewport" clips a child "Content"
    /// (put the items under <c>scroll.Content</c>); a horizontal view has a child "Scrollbar" along its bottom, a vertical
    /// one along its right side. The content starts the viewport's size; size it, or give it a <see cref="StackLayout"/>
    /// with <see cref="StackLayout.FitContent"/>.
    /// </summary>
    public static ScrollRect ScrollView(Component parent, string name, bool horizontal = true, float barThickness = 24f, Color? background = null)
    {
        var root = Panel(parent, name, background ?? Color.Clear);
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        var viewport = Element(root, "Viewport");
        viewport.ClipsChildren = true;
        var content = Element(viewport, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = horizontal ? new Vector2(1920f, 0f) : new Vector2(0f, 1080f);
        scroll.Content = content;
        var gap = barThickness + 8f;
        if (horizontal)
        {
            viewport.Stretch(0f, 0f, 0f, gap);
            var bar = Scrollbar(root, "Scrollbar", SliderDirection.LeftToRight);
            bar.UiRect.Span(new Vector2(0f, 1f), new Vector2(1f, 1f)).SizeDelta = new Vector2(0f, barThickness);
            bar.UiRect.Pivot = new Vector2(0.5f, 1f);
            bar.UiRect.AnchoredPosition = Vector2.Zero;
            scroll.HorizontalScrollbar = bar;
        }
        else
        {
            viewport.Stretch(0f, 0f, gap, 0f);
            var bar = Scrollbar(root, "Scrollbar", SliderDirection.BottomToTop);
            bar.UiRect.Span(new Vector2(1f, 0f), new Vector2(1f, 1f)).SizeDelta = new Vector2(barThickness, 0f);
            bar.UiRect.Pivot = new Vector2(1f, 0.5f);
            bar.UiRect.AnchoredPosition = Vector2.Zero;
            bar.SetValueWithoutNotify(1f);
            scroll.VerticalScrollbar = bar;
        }

        return scroll;
    }

    /// <summary>Adds a canvas group (opacity, interactable, blocks the pointer) to an element.</summary>
    public static CanvasGroup Group(Component element, float alpha = 1f)
    {
        var g = element.SceneObject.GetComponent<CanvasGroup>() ?? element.SceneObject.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        return g;
    }

    /// <summary>Adds pointer-down and pointer-up events to an element; it takes the pointer even with nothing drawn.</summary>
    public static PointerEvents PointerEvents(Component element) =>
        element.SceneObject.GetComponent<PointerEvents>() ?? element.SceneObject.AddComponent<PointerEvents>();

    /// <summary>Puts the element's children in a row or a column.</summary>
    public static StackLayout Stack(Component element, LayoutAxis axis, float spacing = 0f)
    {
        var s = element.SceneObject.AddComponent<StackLayout>();
        s.Axis = axis;
        s.Spacing = spacing;
        return s;
    }
}

/// <summary>Placing elements from code, returning the same component so calls chain.</summary>
public static class UiPlacement
{
    /// <summary>A fixed-size box pinned at an anchor of the parent, offset by <paramref name="position"/> (pivot = anchor unless given).</summary>
    public static T At<T>(this T component, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        where T : Component
    {
        UiRect.Of(component.SceneObject).Place(anchor, position, size, pivot);
        return component;
    }

    /// <summary>A fixed-size box at a top-left position in the parent.</summary>
    public static T At<T>(this T component, float x, float y, float width, float height)
        where T : Component => component.At(Anchor.TopLeft, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Fills the parent less the margins.</summary>
    public static T Fill<T>(this T component, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
        where T : Component
    {
        UiRect.Of(component.SceneObject).Stretch(left, top, right, bottom);
        return component;
    }

    /// <summary>Spans fractions of the parent (for example the lower third: (0, 2/3) to (1, 1)), less the margins.</summary>
    public static T Span<T>(this T component, Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
        where T : Component
    {
        UiRect.Of(component.SceneObject).Span(anchorMin, anchorMax, left, top, right, bottom);
        return component;
    }
}
