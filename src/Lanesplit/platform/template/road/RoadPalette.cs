/*
 * Gives the section builder one shared set of colours for the road and its surroundings, so that
 * sections laid end to end match at their joints.
 */
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>Colours of the road and its surroundings.</summary>
public static class RoadPalette
{
    public static readonly Color Asphalt = new(54, 56, 60);
    public static readonly Color Shoulder = new(78, 78, 80);
    public static readonly Color LineWhite = new(232, 232, 228);
    public static readonly Color LineYellow = new(240, 190, 40);
    public static readonly Color Rail = new(172, 176, 182);
    public static readonly Color RailPost = new(120, 124, 130);
    public static readonly Color Grass = new(74, 124, 56);
    public static readonly Color Concrete = new(150, 150, 146);
    public static readonly Color Water = new(38, 88, 132);
    public static readonly Color HillGreen = new(72, 102, 74);
    public static readonly Color Trunk = new(96, 70, 46);
    public static readonly Color LampPole = new(92, 96, 104);
    /// <summary>
    /// Lamp heads are built in this day shade, as windows are in theirs.
    /// </summary>
    public static readonly Color LampDay = new(205, 205, 195);
    public static readonly Color LampNight = new(255, 226, 150);
    public static readonly Color LightPool = new(47, 46, 49);
    public static readonly Color WindowDay = new(60, 80, 104);
    public static readonly Color WindowNight = new(255, 214, 120);
    public static readonly Color Gold = new(250, 196, 40);
    public static readonly Color GemBlue = new(70, 225, 255);

    /// <summary>
    /// The builder takes entry 0 for cone crowns and entry 1 for both the round and the far crown,
    /// so at least two entries must stay.
    /// </summary>
    public static readonly Color[] Leaves = [new(52, 110, 48), new(66, 128, 52), new(40, 92, 46), new(88, 134, 58)];

    /// <summary>
    /// Entry 0 is the wall colour every building is built with, so the array must not become empty.
    /// </summary>
    public static readonly Color[] Facades =
    [
        new(196, 180, 160), new(170, 170, 176), new(150, 110, 90), new(214, 206, 190), new(120, 130, 146), new(180, 150, 120),
    ];
}
