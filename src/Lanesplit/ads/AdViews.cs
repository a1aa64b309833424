using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>A text label the ad components write to; the interface toolkit's label adapts to it.</summary>
public interface IAdLabel
{
    string Text { get; set; }

    /// <summary>The object that shows the label, for registering it with a native ad.</summary>
    SceneObject? View { get; }
}

/// <summary>An image view that shows an ad's picture asset.</summary>
public interface IAdImage
{
    NativeImage? Image { get; set; }

    SceneObject? View { get; }
}

/// <summary>The opacity of a panel.</summary>
public interface IAdCanvasGroup
{
    float Alpha { get; set; }
}

/// <summary>A label as plain data, for scenes built before the interface toolkit is wired in, and for tests.</summary>
public sealed class AdLabel(SceneObject? view = null) : IAdLabel
{
    public string Text { get; set; } = "";

    public SceneObject? View { get; } = view;
}

/// <summary>An image view as plain data.</summary>
public sealed class AdImage(SceneObject? view = null) : IAdImage
{
    public NativeImage? Image { get; set; }

    public SceneObject? View { get; } = view;
}

/// <summary>A panel opacity as plain data.</summary>
public sealed class AdCanvasGroup : IAdCanvasGroup
{
    public float Alpha { get; set; }
}
