using System.Numerics;
using Lanesplit.Engine.Core;
using System.Runtime.CompilerServices;

namespace Lanesplit.Platform.Template;

/// <summary>
/// The endless road: a ring of sections laid end to end, each moved from behind <see cref="Target"/> to the front
/// of the ring once the player has left it behind, so the road ahead never ends and never has a gap. Everything is
/// made when the scene is built; moving a section re-dresses it (scenery, rows of coins, an occasional gem, a
/// checkpoint gate every ten sections and a generator volume every four) without allocating.
/// </summary>
public sealed class RoadPool : Component
{
    public const float SectionLength = 50f;
    public const int DefaultSectionCount = 12;
    public const string CoinTag = "Coin";
    public const string GemTag = "Gems";
    public const string CheckPointTag = "CheckPoint";

    /// <summary>Every how many sections a checkpoint gate stands, and at which slot of that cycle.</summary>
    public const int CheckPointEvery = 10;
    public const int CheckPointSlot = 5;

    /// <summary>Every how many sections a generator volume lies, and at which slot of that cycle.</summary>
    public const int GeneratorEvery = 4;
    public const int GeneratorSlot = 2;

    /// <summary>Metres ahead of the target within which a section shows its full detail.</summary>
    public const float DetailDistance = 150f;

    private RoadSection[] _sections = [];
    private int _first;
    private int _modeShown = -1;
    private DayOrNight? _lightsState;
    private bool _gemsTaken;
    private float _spin;

    /// <summary>The transform the road keeps around: the player's vehicle. Null leaves the road where it is.</summary>
    public Transform? Target { get; set; }

    public RoadLayout Layout { get; private set; }

    /// <summary>Metres of road kept behind the target before its section moves to the front.</summary>
    public float KeepBehind { get; set; } = 75f;

    /// <summary>The sections in ring order; <see cref="FirstSection"/> is the one farthest behind.</summary>
    public IReadOnlyList<RoadSection> Sections => _sections;

    public RoadSection FirstSection => _sections[_first];

    public RoadSection LastSection => _sections[(_first + _sections.Length - 1) % _sections.Length];

    /// <summary>Where the road begins behind the target and ends ahead of it.</summary>
    public float BackZ => FirstSection.StartZ;

    public float FrontZ => LastSection.EndZ;

    /// <summary>How many times a section has been moved.</summary>
    public int Recycled { get; private set; }

    /// <summary>The ten landmarks (index = level number - 1) and the repeating roadside piece, shared by the generators.</summary>
    public List<SceneObject> IconicPatches { get; private set; } = [];

    public SceneObject? ContinuousPatch { get; private set; }

    /// <summary>
    /// Whether the pool turns its coins in place. A scene whose coins carry their own circling turns this off, so that
    /// the two do not fight over the coins' rotation.
    /// </summary>
    public bool SpinCoins { get; set; } = true;

    /// <summary>Whether a gem has been taken; gems are then not shown again in this scene.</summary>
    public bool GemsTaken => _gemsTaken;

    /// <summary>
    /// Builds a road of <paramref name="sections"/> sections starting at <paramref name="startZ"/> under a new
    /// "Road Pool" object, with its landmarks and roadside piece. Call it while a scene is built.
    /// </summary>
    public static RoadPool Create(GameEngine engine, RoadLayout layout, Transform? target = null, Transform? parent = null, int sections = DefaultSectionCount, float startZ = -75f)
    {
        Layers.Configure(engine.Physics);
        var root = engine.CreateObject(layout == RoadLayout.Bridge ? "Road Pool (Bridge)" : "Road Pool", parent);
        var pool = root.AddComponent<RoadPool>();
        pool.Layout = layout;
        pool.Target = target;
        pool.IconicPatches = Landmarks.BuildIconic(engine, root.Transform);
        pool.ContinuousPatch = Landmarks.BuildContinuous(engine, root.Transform);
        sections = Math.Max(3, sections);
        pool._sections = new RoadSection[sections];
        var firstSlot = (long)MathF.Floor(startZ / SectionLength);
        for (var i = 0; i < sections; i++)
        {
            var s = RoadSectionBuilder.Build(engine, root.Transform, layout, i);
            var g = s.Generator!;
            g.iconicPatch = pool.IconicPatches;
            g.continousPatch = pool.ContinuousPatch;
            if (layout == RoadLayout.Bridge)
            {
                // On the bridge the landmark stands out on the water, farther off than beside a field road.
                g.bridgePos = ModelKit.Group(s.GeneratorVolume!, "BridgePos", new Vector3(140f, -16.5f, 360f)).Transform;
            }

            pool._sections[i] = s;
            pool.Dress(s, firstSlot + i);
        }

        return pool;
    }

    protected override void OnFirstFrame()
    {
        RefreshMode();
        RefreshLights();
    }

    // Sections are dressed, coins and all, as the target passes them: on the physics step, so a run lays out the same
    // road at any frame rate.
    protected override void OnPhysicsStep()
    {
        Follow();
        SpinPickups();
    }

    protected override void OnFrame()
    {
        UpdateDetail();
        RefreshMode();
        RefreshLights();
    }

    /// <summary>Moves sections from behind the target to the front (or back again if the target went backwards).</summary>
    public void Follow()
    {
        if (Target == null)
        {
            return;
        }

        var z = Target.Position.Z;
        if (!float.IsFinite(z))
        {
            return;
        }

        // A teleport may pass many sections at once: start the whole ring afresh around the target.
        if (z - KeepBehind - FrontZ > SectionLength || BackZ - z > SectionLength * _sections.Length)
        {
            Restart((long)MathF.Floor((z - KeepBehind) / SectionLength));
            return;
        }

        while (FirstSection.EndZ < z - KeepBehind)
        {
            var s = FirstSection;
            _first = (_first + 1) % _sections.Length;
            Dress(s, LastSectionSlotAfter());
            Recycled++;
        }

        while (BackZ > z - (KeepBehind / 2f))
        {
            var s = LastSection;
            _first = (_first + _sections.Length - 1) % _sections.Length;
            Dress(s, _sections[(_first + 1) % _sections.Length].Slot - 1);
            Recycled++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateDetail()
    {
        if (Target == null)
        {
            return;
        }

        var z = Target.Position.Z;
        foreach (var s in _sections)
        {
            RoadDresser.Detail(s, s.StartZ < z + DetailDistance);
        }
    }

    private long LastSectionSlotAfter() => _sections[(_first + _sections.Length - 2) % _sections.Length].Slot + 1;

    private void Restart(long firstSlot)
    {
        for (var i = 0; i < _sections.Length; i++)
        {
            Dress(_sections[(_first + i) % _sections.Length], firstSlot + i);
        }

        Recycled += _sections.Length;
    }

    private void Dress(RoadSection s, long slot)
    {
        s.Slot = slot;
        s.Root.Transform.LocalPosition = new Vector3(0f, 0f, slot * SectionLength);
        var rng = RunRandom.Road(Engine);
        RoadDresser.Scenery(s, rng);
        RoadDresser.Coins(s, slot, rng);
        DressGem(s, slot, rng);
        var gate = slot > 0 && slot % CheckPointEvery == CheckPointSlot;
        s.Gate!.SetActive(gate);
        s.CheckPoint!.SetActive(gate);
        if (gate)
        {
            s.CheckPoint.Tag = CheckPointTag;
        }

        var generator = slot >= GeneratorSlot && slot % GeneratorEvery == GeneratorSlot;
        s.GeneratorVolume!.SetActive(generator);
        if (generator)
        {
            s.GeneratorVolume.Tag = Generator.GeneratorTag;
        }

        if (_modeShown >= 0)
        {
            RoadDresser.CentreLine(s, _modeShown);
        }

        if (_lightsState is { } lit)
        {
            RoadDresser.Lights(s, WorldLighting.LightsOn(lit));
        }
    }

    private void DressGem(RoadSection s, long slot, Random rng)
    {
        var gem = s.Gem!;

        // A gem the pool showed that is gone now was taken: from then on the scene has no gems.
        if (s.GemShownByPool && !gem.ActiveSelf)
        {
            _gemsTaken = true;
        }

        var show = !_gemsTaken && slot > 2 && rng.Next(6) == 0;
        if (show)
        {
            gem.Transform.LocalPosition = new Vector3(RoadLanes.LaneX(rng.Next(RoadLanes.Count)), 1.3f, 12f + (rng.NextSingle() * 26f));
            gem.Tag = GemTag;
        }

        gem.SetActive(show);
        s.GemShownByPool = show;
    }

    private void RefreshMode()
    {
        var mode = RaceSession.Of(Engine)?.Mode ?? Mode.OneWay;
        var shown = mode == Mode.TwoWay ? 1 : 0;
        if (shown == _modeShown)
        {
            return;
        }

        _modeShown = shown;
        foreach (var s in _sections)
        {
            RoadDresser.CentreLine(s, shown);
        }
    }

    private void RefreshLights()
    {
        var state = RaceSession.Of(Engine)?.DayOrNight ?? DayOrNight.Day;
        if (state == _lightsState)
        {
            return;
        }

        _lightsState = state;
        var on = WorldLighting.LightsOn(state);
        foreach (var s in _sections)
        {
            RoadDresser.Lights(s, on);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SpinPickups()
    {
        _spin = (_spin + (Engine.Time.FixedDeltaTime * 3f)) % MathF.Tau;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _spin);
        foreach (var s in _sections)
        {
            if (SpinCoins)
            {
                foreach (var c in s.Coins)
                {
                    if (c.ActiveSelf)
                    {
                        c.Transform.LocalRotation = q;
                    }
                }
            }

            if (s.Gem!.ActiveSelf)
            {
                s.Gem.Transform.LocalRotation = q;
            }
        }
    }
}
