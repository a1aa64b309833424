using System.Numerics;

namespace Lanesplit.Engine.Rendering;

/// <summary>Sky, sun, ambient light and fog of the current scene.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = new(110, 160, 225);

    public Color SkyHorizon { get; set; } = new(200, 220, 240);

    /// <summary>Direction the sunlight travels, normalised when drawn.</summary>
    public Vector3 SunDirection { get; set; } = new(-0.4f, -1f, 0.3f);

    public Color SunColor { get; set; } = new(255, 246, 230);

    public Color Ambient { get; set; } = new(120, 130, 150);

    public Color FogColor { get; set; } = new(200, 220, 240);

    /// <summary>Distance where fog begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 400f;

    public bool FogEnabled { get; set; } = true;
}

/// <summary>What the host draws: live mesh renderers, cameras and the scene's render settings.</summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];

    public RenderSettings Settings { get; set; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled camera of highest priority, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (best == null || c.Priority > best.Priority)
                {
                    best = c;
                }
            }

            return best;
        }
    }

    // Swap-remove with a stored index: pooled objects switch on and off often.
    internal void Add(MeshRenderer r)
    {
        r.RenderIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.RenderIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r)
        {
            return;
        }

        var last = _renderers[^1];
        _renderers[i] = last;
        last.RenderIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RenderIndex = -1;
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
}
