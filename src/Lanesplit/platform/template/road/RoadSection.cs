using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>
/// One pooled piece of road, <see cref="RoadPool.SectionLength"/> metres long from its root's z. Everything on it is
/// made once; recycling moves the root and re-dresses what varies (scenery, coins, gem, gate, generator volume).
/// </summary>
public sealed class RoadSection
{
    internal RoadSection(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>Where the section starts along the road.</summary>
    public float StartZ => Root.Transform.Position.Z;

    public float EndZ => StartZ + RoadPool.SectionLength;

    /// <summary>Index of the section's slot along the road (start z / length); decides its gates and volumes.</summary>
    public long Slot { get; internal set; }

    /// <summary>The coin objects (tag "Coin"); those not used by this section's rows are inactive.</summary>
    public SceneObject[] Coins { get; internal set; } = [];

    /// <summary>
    /// The point each coin circles, one per coin and the coin's parent: the dressing moves these, so a coin keeps its
    /// place on its circle when its section is moved on.
    /// </summary>
    public Transform[] CoinCentres { get; internal set; } = [];

    /// <summary>The gem (tag "Gems"), shown on some sections.</summary>
    public SceneObject? Gem { get; internal set; }

    /// <summary>The checkpoint's trigger volume (tag "CheckPoint"); active only on gate sections.</summary>
    public SceneObject? CheckPoint { get; internal set; }

    /// <summary>The visible arch of the checkpoint gate.</summary>
    public SceneObject? Gate { get; internal set; }

    /// <summary>The generator volume (tag "Generator"); active only on some sections.</summary>
    public SceneObject? GeneratorVolume { get; internal set; }

    public Generator? Generator { get; internal set; }

    internal bool GemShownByPool { get; set; }

    /// <summary>Whether the section is near enough to the player for its full detail.</summary>
    internal bool Near { get; set; } = true;

    internal MeshRenderer[] CentreDashes { get; set; } = [];

    internal MeshRenderer[] CentreSolid { get; set; } = [];

    internal MeshRenderer[] LampHeads { get; set; } = [];

    internal MeshRenderer[] LightPools { get; set; } = [];

    internal MeshRenderer[] Windows { get; set; } = [];

    internal Tree[] Trees { get; set; } = [];

    internal Building[] Buildings { get; set; } = [];

    internal Hill[] Hills { get; set; } = [];

    internal sealed class Tree
    {
        public required SceneObject Root { get; init; }

        public required MeshRenderer Trunk { get; init; }

        public required MeshRenderer Cone { get; init; }

        public required MeshRenderer Crown { get; init; }

        /// <summary>A few-sided crown drawn in place of the round one far from the player.</summary>
        public required MeshRenderer FarCrown { get; init; }

        public int Side { get; init; }

        public bool Shown { get; set; }

        public bool Conifer { get; set; }
    }

    internal sealed class Building
    {
        public required SceneObject Root { get; init; }

        public required MeshRenderer Body { get; init; }

        public required MeshRenderer Roof { get; init; }

        public required MeshRenderer[] Strips { get; init; }

        public int Side { get; init; }
    }

    internal sealed class Hill
    {
        public required MeshRenderer Cone { get; init; }

        public int Side { get; init; }
    }
}
