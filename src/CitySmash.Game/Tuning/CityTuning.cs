using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>The numbers that shape the generated island: map size, block sizes, prop density, clouds and the menu's orbit view.</summary>
public static class CityTuning
{
    /// <summary>The side of a stage's square map in cells: 10 at stage 1, three more a stage, at most 40.</summary>
    public static int MapSize(int level) => Math.Min(3 * level + 7, 40);

    /// <summary>The side of the start scene's decorative city in cells.</summary>
    public const int menuMapSize = 30;

    /// <summary>Regions smaller than this (cells²) are not cut further: blocks of about 7 × 9 cells and up, deep enough for buildings back to back.</summary>
    public const int minArea = 90;

    /// <summary>At most 2^7 − 1 roads; the area test stops the cutting well before on small maps.</summary>
    public const int maxDepth = 7;

    /// <summary>Share of the free cells between building rows that get a tree, rock or bench.</summary>
    public const float envPercent = 0.35f;

    /// <summary>
    /// The landing lane: the strip the player's car drops in over and slides along at the start of a
    /// stage, nose east, kept free of buildings and props (see <c>CityRules.ForEachLandingCell</c>).
    /// It starts this far behind the drop point, so the car's tail is inside it…
    /// </summary>
    public const float landingLaneBack = 1f;

    /// <summary>
    /// …and ends this far ahead of it, east of where the fastest car's start shove has died down: from
    /// there on each frame's move is shorter than the impact trigger's lead on the body, so whatever
    /// stands ahead is smashed before the car runs into it. On the big islands the drop comes down
    /// among the blocks, and a building or tree on its way tipped the car or lifted it off the ground.
    /// </summary>
    public const float landingLaneAhead = 26f;

    /// <summary>
    /// Half the landing lane's width: the car's half width with a quarter unit each side. Every cell the
    /// strip touches is kept clear, and the housing and environment tests keep buildings and props off
    /// the cells next to those, so the nearest wall stands about a cell beside the car.
    /// </summary>
    public const float landingLaneHalfWidth = 0.75f;

    // Cloud ring around the island.
    public const int cloudNum = 14;
    public const float cloudMinDistance = 8f;
    public const float cloudMaxDistance = 34f;
    public const float cloudYmin = 7f;
    public const float cloudYmax = 18f;
    public const float cloudScaleMin = 2.2f;
    public const float cloudScaleMax = 4.2f;

    // The menu's slow orbit around the decorative city.
    public const float islandCameraDistance = 72f;
    public const float islandCameraAngularSpeed = 0.06f;
    public const float islandCameraHeight = 46f;

    /// <summary>Half-width of the ground plane mesh at scale 1 (a 10 × 10 plane).</summary>
    public const float planeHalfWidth = 5f;
}
