/*
 * Holds fixed colours for the world's ground, water, plants, track, buildings and lava, each built
 * once from red, green and blue values when the class is first initialised. No entry is computed
 * from another, so retuning a base tone leaves its light, dark, top or side partner where it was,
 * and related tones have to be moved together by hand. The fields are readonly, so a colour cannot
 * be reassigned while the game runs.
 */
using Engine.Render;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The colours of the world art. Forest is saturated and warm: bright meadow greens, ochre earth,
/// dark conifers, pale birches and clear blue water; Lava is black basalt, charcoal and glowing
/// orange. Everything is a vertex colour on flat-shaded faces, so these are the whole palette.
/// </summary>
public static class WorldPalette
{
    // ---- ground -----------------------------------------------------------------------------
    public static readonly Color32 GrassLight = new(134, 192, 64);
    public static readonly Color32 Grass = new(104, 170, 54);
    /// <summary>
    /// Red drops 30 a step from GrassLight (134) through Grass (104) to 74, faster in proportion
    /// than green (192, 170, 142), so darker grass also turns less yellow.
    /// </summary>
    public static readonly Color32 GrassDark = new(74, 142, 50);
    public static readonly Color32 Meadow = new(162, 196, 72);
    public static readonly Color32 Moss = new(88, 132, 58);
    public static readonly Color32 Earth = new(196, 150, 84);
    /// <summary>
    /// Roughly four fifths of Earth in each channel (196 to 160, 150 to 116, 84 to 66), which
    /// darkens it with little change of hue.
    /// </summary>
    public static readonly Color32 EarthDark = new(160, 116, 66);
    public static readonly Color32 Sand = new(218, 190, 126);
    public static readonly Color32 RiverBed = new(120, 112, 82);
    public static readonly Color32 Rock = new(142, 136, 124);
    /// <summary>
    /// Warmth comes from the gap between red and blue: 76 here against 18 in Rock.
    /// </summary>
    public static readonly Color32 RockOchre = new(168, 132, 92);
    public static readonly Color32 RockDark = new(104, 100, 96);

    // ---- water ------------------------------------------------------------------------------
    public static readonly Color32 Water = new(58, 140, 214);
    /// <summary>
    /// Blue keeps most of its strength (214 to 190) while red falls from 58 to 40, so depth reads
    /// as a purer blue, not just a darker one.
    /// </summary>
    public static readonly Color32 WaterDeep = new(40, 108, 190);
    public static readonly Color32 WaterFoam = new(196, 228, 246);

    // ---- trees and plants -------------------------------------------------------------------
    public static readonly Color32 ConiferDark = new(34, 92, 58);
    public static readonly Color32 Conifer = new(44, 112, 64);
    /// <summary>
    /// Blue stays above red in the three conifer tones (70 over 62 here), while the Leaf tones have
    /// red above blue; keeping that order separates cool conifers from warm broadleaf trees.
    /// </summary>
    public static readonly Color32 ConiferLight = new(62, 134, 70);
    public static readonly Color32 Trunk = new(110, 74, 46);
    public static readonly Color32 TrunkDark = new(84, 56, 38);
    public static readonly Color32 Leaf = new(98, 170, 58);
    public static readonly Color32 LeafLight = new(130, 190, 62);
    public static readonly Color32 LeafDark = new(72, 146, 52);
    public static readonly Color32 BirchBark = new(238, 234, 222);
    public static readonly Color32 BirchMark = new(58, 54, 50);
    public static readonly Color32 BirchLeaf = new(156, 206, 86);
    public static readonly Color32 Fern = new(82, 168, 62);
    public static readonly Color32 FernLight = new(118, 188, 70);
    public static readonly Color32 Bush = new(80, 150, 56);
    public static readonly Color32 FlowerYellow = new(250, 214, 64);
    public static readonly Color32 FlowerWhite = new(246, 244, 236);
    public static readonly Color32 FlowerRed = new(226, 78, 64);

    // ---- the line ---------------------------------------------------------------------------
    public static readonly Color32 Ballast = new(136, 126, 114);
    /// <summary>
    /// Lighter than Ballast by 20, 20 and 18, a nearly even lift that keeps the same stone hue.
    /// </summary>
    public static readonly Color32 BallastTop = new(156, 146, 132);
    public static readonly Color32 Sleeper = new(104, 76, 54);
    public static readonly Color32 SleeperTop = new(124, 92, 64);
    public static readonly Color32 RailSide = new(104, 98, 94);
    /// <summary>
    /// About 80 to 96 brighter per channel than RailSide, and faintly blue where that one is
    /// faintly brown, so the two surfaces stay distinct.
    /// </summary>
    public static readonly Color32 RailHead = new(186, 186, 190);
    public static readonly Color32 Steel = new(70, 72, 78);
    public static readonly Color32 Timber = new(152, 106, 62);
    public static readonly Color32 TimberDark = new(112, 76, 46);
    public static readonly Color32 StoneBlock = new(170, 160, 146);

    // ---- buildings and signs ----------------------------------------------------------------
    public static readonly Color32 Platform = new(210, 198, 176);
    public static readonly Color32 PlatformSide = new(176, 160, 136);
    public static readonly Color32 PlatformEdge = new(240, 210, 60);
    public static readonly Color32 Roof = new(196, 66, 48);
    public static readonly Color32 RoofDark = new(156, 50, 40);
    public static readonly Color32 Paint = new(240, 238, 228);
    public static readonly Color32 Cream = new(238, 222, 186);
    public static readonly Color32 PaintGreen = new(46, 110, 80);
    public static readonly Color32 Brick = new(186, 96, 70);
    public static readonly Color32 Window = new(92, 150, 196);
    public static readonly Color32 Post = new(62, 66, 72);
    public static readonly Color32 SignWhite = new(246, 246, 242);
    public static readonly Color32 SignRed = new(212, 40, 34);
    public static readonly Color32 SignBlack = new(28, 28, 30);
    public static readonly Color32 SignYellow = new(248, 206, 40);
    public static readonly Color32 Road = new(84, 84, 90);
    public static readonly Color32 RoadLine = new(236, 234, 220);
    public static readonly Color32 RoadVerge = new(178, 150, 102);
    public static readonly Color32 LampRed = new(255, 46, 30);
    public static readonly Color32 LampGreen = new(40, 236, 90);
    /// <summary>
    /// Nearly equal channels (40, 40, 44) leave no red or green cast, so an unlit lamp cannot be
    /// mistaken for a dim LampRed or LampGreen.
    /// </summary>
    public static readonly Color32 LampOff = new(40, 40, 44);
    public static readonly Color32 LampWarm = new(255, 222, 150);

    // ---- lava -------------------------------------------------------------------------------
    public static readonly Color32 Basalt = new(44, 42, 46);
    public static readonly Color32 Charcoal = new(70, 66, 66);
    public static readonly Color32 Ash = new(124, 114, 108);
    public static readonly Color32 LavaOrange = new(255, 118, 24);
    /// <summary>
    /// Red is already at its 255 ceiling in LavaOrange, so the step to yellow comes from green (118
    /// to 212) and a little blue (24 to 64).
    /// </summary>
    public static readonly Color32 LavaYellow = new(255, 212, 64);
}
