/*
 * Rewrites the objects a road section already owns, changing position, scale, colour and
 * visibility without creating anything, so a section can be reused. Scenery and Coins take their
 * variety from the caller's random generator, which makes the order and number of draws part of
 * the result. Scenery also records on each tree whether it is shown and whether it is a conifer,
 * and Detail relies on those flags later to swap crowns without drawing again. CentreLine and
 * Lights use no random numbers and depend only on their arguments and the quality setting.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;
using System.Runtime.CompilerServices;

namespace Lanesplit.Platform.Template;

/// <summary>Re-dresses a road section when it is moved: what varies from one stretch of road to the next.</summary>
internal static class RoadDresser
{
    /// <summary>
    /// Rolls new trees, buildings and hills for the section. Adding, removing or reordering a draw
    /// changes everything drawn after it from the same generator. The attribute has the method
    /// compiled with full optimisation from its first call instead of starting in a quick, slower
    /// tier.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scenery(RoadSection s, Random rng)
    {
        var engine = s.Root.Engine;
        for (var ti = 0; ti < s.Trees.Length; ti++)
        {
            var t = s.Trees[ti];
            var show = rng.NextSingle() < 0.75f;
            var conifer = rng.Next(2) == 0;
            t.Conifer = conifer;

            // The tree is placed as ever, so the road's random draws do not depend on the quality; it is only not shown.
            t.Shown = show && SceneryQuality.Keeps(engine, ti, building: false);
            t.Trunk.Visible = t.Shown;
            t.Cone.Visible = t.Shown && conifer;
            ShowCrown(t, s.Near);
            if (!show)
            {
                continue;
            }

            var z = t.Root.Transform.LocalPosition.Z;
            var x = t.Side * (12.5f + (rng.NextSingle() * 18f));
            // Rounding down to a multiple of 4 before adding less than 3.5 keeps the tree in its
            // own slot however often it is dressed: 9.2 goes back to 8 and lands between 8 and
            // 11.5. Adding to the old z directly would let it drift.
            t.Root.Transform.LocalPosition = new Vector3(x, 0f, MathF.Floor(z / 4f) * 4f + (rng.NextSingle() * 3.5f));
            var k = 0.7f + (rng.NextSingle() * 0.7f);
            t.Root.Transform.LocalScale = new Vector3(k, k * (0.85f + (rng.NextSingle() * 0.35f)), k);
            var leaves = RoadPalette.Leaves[rng.Next(RoadPalette.Leaves.Length)];
            // All three shapes take the colour, so the tree keeps it when Detail swaps crowns.
            t.Cone.Color = leaves;
            t.Crown.Color = leaves;
            t.FarCrown.Color = leaves;
        }

        for (var i = 0; i < s.Buildings.Length; i++)
        {
            var b = s.Buildings[i];
            // The draw stands before the quality test so that it is always made. Hidden buildings
            // also go through all the draws below, which keeps the sequence the same at each
            // quality level.
            var show = rng.NextSingle() < 0.7f && SceneryQuality.Keeps(engine, i, building: true);
            b.Body.Visible = show;
            b.Roof.Visible = show;
            var w = 10f + (rng.NextSingle() * 8f);
            var d = 10f + (rng.NextSingle() * 6f);
            // Multiplying two draws favours low buildings: the range is 6 to 32, but two middling
            // draws of 0.5 give only 12.5.
            var h = 6f + (rng.NextSingle() * rng.NextSingle() * 26f);
            // Integer division puts buildings 0 and 1 in the row at 12, 2 and 3 at 37. With a
            // shift of at most 4 either way, rows stay at least 17 apart, more than the greatest
            // depth of 16.
            var baseZ = 12f + ((i / 2) * 25f);
            // Adding half the width keeps the wall nearest the road at least 36 from the centre,
            // however wide the building is.
            b.Root.Transform.LocalPosition = new Vector3(b.Side * (36f + (rng.NextSingle() * 22f) + (w / 2f)), 0f, baseZ + ((rng.NextSingle() * 8f) - 4f));
            b.Body.Transform.LocalPosition = new Vector3(0f, h / 2f, 0f);
            b.Body.Transform.LocalScale = new Vector3(w, h, d);
            b.Roof.Transform.LocalPosition = new Vector3(0f, h + 0.2f, 0f);
            b.Roof.Transform.LocalScale = new Vector3(w + 0.4f, 0.4f, d + 0.4f);
            b.Body.Color = RoadPalette.Facades[rng.Next(RoadPalette.Facades.Length)];
            for (var k = 0; k < b.Strips.Length; k++)
            {
                var strip = b.Strips[k];
                var y = 2.5f + (k * 4.5f);
                // A strip shows only if it fits under the roof. At height 12 the strips at 2.5 and
                // 7 show, while the one at 11.5 would need more than 13.
                strip.Visible = show && y + 1.5f < h;
                strip.Transform.LocalPosition = new Vector3(0f, y, 0f);
                strip.Transform.LocalScale = new Vector3(w + 0.12f, 1.3f, d + 0.12f);
            }
        }

        foreach (var hill in s.Hills)
        {
            var show = rng.NextSingle() < 0.6f;
            hill.Cone.Visible = show;
            if (!show)
            {
                continue;
            }

            var hh = 30f + (rng.NextSingle() * 60f);
            var dd = 140f + (rng.NextSingle() * 120f);
            // The base sits at -13.5 whatever the height, so the hill's foot is sunk below road
            // level.
            hill.Cone.Transform.LocalPosition = new Vector3(hill.Side * (230f + (rng.NextSingle() * 160f)), -13.5f + (hh / 2f), 25f);
            hill.Cone.Transform.LocalScale = new Vector3(dd, hh, dd * 0.7f);
        }
    }

    /// <summary>Switches a section between its near and far detail.</summary>
    public static void Detail(RoadSection s, bool near)
    {
        // Skipping is sound because Scenery sets crowns from the same Near flag, so they already
        // match it.
        if (s.Near == near)
        {
            return;
        }

        s.Near = near;
        foreach (var t in s.Trees)
        {
            ShowCrown(t, near);
        }
    }

    private static void ShowCrown(RoadSection.Tree t, bool near)
    {
        // Conifers use the cone at both distances, so only round trees swap, showing exactly one
        // of their two crowns.
        var round = t.Shown && !t.Conifer;
        t.Crown.Visible = round && near;
        t.FarCrown.Visible = round && !near;
    }

    /// <summary>Lays an optional row of coins: straight along a lane, or sliding over to the next lane half way.</summary>
    public static void Coins(RoadSection s, long slot, Random rng)
    {
        var count = 0;
        var laneA = 0;
        var laneB = 0;
        if (slot > 1 && rng.NextSingle() < 0.55f)
        {
            // The upper bound of Next is exclusive, so this gives 5 up to the full number of
            // coins: with 8 coins, 5 to 8.
            count = 5 + rng.Next(s.Coins.Length - 4);
            laneA = rng.Next(RoadLanes.Count);
            laneB = laneA;
            if (rng.NextSingle() < 0.35f)
            {
                // An edge lane has one neighbour, so only inner lanes draw for left or right.
                laneB = laneA == 0 ? 1 : laneA == RoadLanes.Count - 1 ? laneA - 1 : laneA + (rng.Next(2) == 0 ? -1 : 1);
            }
        }

        // Drawn even when no coins are laid. Coins are 5 apart, and the span shrinks with the
        // count so the row ends inside the section.
        var start = 4f + (rng.NextSingle() * (RoadPool.SectionLength - 8f - (count * 5f)));
        for (var i = 0; i < s.Coins.Length; i++)
        {
            var c = s.Coins[i];
            var used = i < count;
            if (used)
            {
                // The first quarter of the row stays in laneA, the middle half slides across and
                // the last quarter stays in laneB. With 9 coins, coin 2 gives 0, coin 4 gives 0.5
                // and coin 6 gives 1.
                var t = count > 1 ? Math.Clamp(((float)i / (count - 1) * 2f) - 0.5f, 0f, 1f) : 0f;
                var x = RoadLanes.LaneX(laneA) + ((RoadLanes.LaneX(laneB) - RoadLanes.LaneX(laneA)) * t);
                s.CoinCentres[i].LocalPosition = new Vector3(x, RoadSectionBuilder.CoinHeight, MathF.Max(1f, start) + (i * 5f));
                c.Tag = RoadPool.CoinTag;
            }

            c.SetActive(used);
        }
    }

    /// <summary>
    /// Zero shows the dashes and any other value the solid line, so the two are never visible
    /// together.
    /// </summary>
    public static void CentreLine(RoadSection s, int twoWay)
    {
        foreach (var r in s.CentreDashes)
        {
            r.Visible = twoWay == 0;
        }

        foreach (var r in s.CentreSolid)
        {
            r.Visible = twoWay != 0;
        }
    }

    /// <summary>
    /// Sets every lamp, pool and window in both directions, so it can be called again with either
    /// value. Low enough quality drops the light pools but keeps the lamps and windows lit.
    /// </summary>
    public static void Lights(RoadSection s, bool on)
    {
        foreach (var r in s.LampHeads)
        {
            r.Unlit = on;
            r.Color = on ? RoadPalette.LampNight : RoadPalette.LampDay;
        }

        var pools = on && SceneryQuality.LightPools(s.Root.Engine);
        foreach (var r in s.LightPools)
        {
            r.Visible = pools;
        }

        for (var i = 0; i < s.Windows.Length; i++)
        {
            // Leaves every third window dark at night, starting with index 1, then 4 and 7; those
            // take a dark blue instead of the day colour.
            var lit = on && i % 3 != 1;
            var r = s.Windows[i];
            r.Unlit = lit;
            r.Color = lit ? RoadPalette.WindowNight : on ? new Color(24, 28, 40) : RoadPalette.WindowDay;
        }
    }
}
