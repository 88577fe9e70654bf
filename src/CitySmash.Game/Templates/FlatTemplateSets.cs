using System.Globalization;
using CitySmash.Game.City;
using CitySmash.Platform;

namespace CitySmash.Game.Templates;

/// <summary>
/// The flat template folders of the prop-list pipeline: "Buildings/0…28" and "Environments/0…16",
/// drawn from the stage city's six prop sets in turn (flat n is template n / 6 of set n mod 6),
/// so a placed map file mixes every look.
/// </summary>
public static class FlatTemplateSets
{
    private static bool registered;
    private static readonly object gate = new();

    public static string BuildingPath(int n) => "Buildings/" + n.ToString(CultureInfo.InvariantCulture);
    public static string EnvironmentPath(int n) => "Environments/" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers both flat folders (and the city's templates they come from) once per process.</summary>
    public static void RegisterAll()
    {
        GameTemplates.RegisterAll();
        // Under the lock throughout: a caller on another thread waits until every template is there.
        lock (gate)
        {
            if (registered) return;
            for (int n = 0; n < LevelMaker.FlatBuildingCount; n++)
            {
                var source = SetPath("Buildings/", n, BuildingTemplates.SetCount);
                Resources.Register(BuildingPath(n), () => Resources.Load(source) ?? throw new InvalidOperationException($"no template at {source}"));
            }
            for (int n = 0; n < LevelMaker.FlatEnvironmentCount; n++)
            {
                var source = SetPath("Environments/", n, EnvironmentTemplates.SetCount);
                Resources.Register(EnvironmentPath(n), () => Resources.Load(source) ?? throw new InvalidOperationException($"no template at {source}"));
            }
            registered = true;
        }
    }

    private static string SetPath(string folder, int n, int sets) =>
        folder + (n % sets).ToString(CultureInfo.InvariantCulture) + "/" + (n / sets).ToString(CultureInfo.InvariantCulture);
}
