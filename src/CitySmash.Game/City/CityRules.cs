using System.Numerics;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.City;

/// <summary>
/// The grid rules both city generators share: which cells a partition line paves, where the
/// buildings along a road anchor and which way they face, and the free-block test for a building.
/// </summary>
public static class CityRules
{
    /// <summary>
    /// Calls <paramref name="lay"/> for every cell a line paves, line by line: a vertical line's
    /// column over its rows (rows outer), a horizontal line's row over its columns (columns outer),
    /// the end excluded. A crossing cell is paved once by each of its lines.
    /// </summary>
    public static void ForEachRoadCell(IReadOnlyList<CustomVector4> lines, int mapSize, Action<int, int> lay)
    {
        foreach (var line in lines)
        {
            if (line.x == line.z)
            {
                var c = Mathf.RoundToInt(line.x);
                int r0 = Mathf.RoundToInt(line.y), r1 = Mathf.RoundToInt(line.w);
                for (int r = r0; r < r1; r++)
                    for (int cc = Math.Max(c, 0); cc <= Math.Min(c, mapSize - 1); cc++)
                        lay(cc, r);
            }
            else
            {
                var r = Mathf.RoundToInt(line.y);
                int c0 = Mathf.RoundToInt(line.x), c1 = Mathf.RoundToInt(line.z);
                for (int c = c0; c < c1; c++)
                    for (int rr = Math.Max(r, 0); rr <= Math.Min(r, mapSize - 1); rr++)
                        lay(c, rr);
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="place"/> (column, row, turn in degrees) for every building anchor along
    /// the lines: on even rows or columns, two cells out on the left and lower sides (turned 90° and
    /// 0°) and one cell out on the right and upper sides (270° and 180°), where the 3 × 3 block two
    /// cells out is free. Each placement counts for the tests of the next ones.
    /// </summary>
    public static void ForEachBuildingAnchor(IReadOnlyList<CustomVector4> lines, int mapSize,
        Func<int, int, bool> isValidForHousing, Action<int, int, float> place)
    {
        foreach (var line in lines)
        {
            if (line.x == line.z)
            {
                var c1 = Math.Max(Mathf.RoundToInt(line.x), 0);
                var c2 = Math.Min(Mathf.RoundToInt(line.x), mapSize - 1);
                int r0 = Mathf.RoundToInt(line.y), r1 = Mathf.RoundToInt(line.w);
                for (int r = r0; r < r1; r++)
                {
                    if (r % 2 != 0) continue;
                    if (c1 - 2 >= 1 && isValidForHousing(c1 - 2, r)) place(c1 - 2, r, 90f);
                    if (c2 + 1 < mapSize - 1 && isValidForHousing(c2 + 2, r)) place(c2 + 1, r, 270f);
                }
            }
            else
            {
                var r1 = Math.Max(Mathf.RoundToInt(line.y), 0);
                var r2 = Math.Min(Mathf.RoundToInt(line.y), mapSize - 1);
                int c0 = Mathf.RoundToInt(line.x), cEnd = Mathf.RoundToInt(line.z);
                for (int c = c0; c < cEnd; c++)
                {
                    if (c % 2 != 0) continue;
                    if (r1 - 2 >= 1 && isValidForHousing(c, r1 - 2)) place(c, r1 - 2, 0f);
                    if (r2 + 1 < mapSize - 1 && isValidForHousing(c, r2 + 2)) place(c, r2 + 1, 180f);
                }
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="keep"/> (column, row) for every cell of a <paramref name="mapSize"/> grid
    /// whose square overlaps the landing lane of a car dropped at <paramref name="drop"/> nose east:
    /// from <see cref="CityTuning.landingLaneBack"/> behind it to <see cref="CityTuning.landingLaneAhead"/>
    /// ahead, <see cref="CityTuning.landingLaneHalfWidth"/> to each side. Rows outer, as in the grid's
    /// other passes; cells of a map too small to reach the lane are skipped.
    /// </summary>
    public static void ForEachLandingCell(int mapSize, Vector3 drop, Action<int, int> keep)
    {
        float x0 = drop.X - CityTuning.landingLaneBack, x1 = drop.X + CityTuning.landingLaneAhead;
        float z0 = drop.Z - CityTuning.landingLaneHalfWidth, z1 = drop.Z + CityTuning.landingLaneHalfWidth;
        for (int r = 0; r < mapSize; r++)
        {
            var z = (r - mapSize * 0.5f) * 2f; // the cell's centre, as the generator places it
            if (z + 1f <= z0 || z - 1f >= z1) continue;
            for (int c = 0; c < mapSize; c++)
            {
                var x = (c - mapSize * 0.5f) * 2f;
                if (x + 1f > x0 && x - 1f < x1) keep(c, r);
            }
        }
    }

    /// <summary>True when every cell of the 3 × 3 block around (x, y), clipped to the grid, is empty (code 0).</summary>
    public static bool IsBlockEmpty(short[,] map, int mapSize, int xPos, int yPos)
    {
        for (int c = Math.Max(0, xPos - 1); c <= Math.Min(xPos + 1, mapSize - 1); c++)
            for (int r = Math.Max(0, yPos - 1); r <= Math.Min(yPos + 1, mapSize - 1); r++)
                if (map[c, r] != 0) return false;
        return true;
    }
}
