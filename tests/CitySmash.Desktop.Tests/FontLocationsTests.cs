/*
 * Checks the choice of font files through candidate lists and an injected "does it exist"
 * function, so the results do not depend on what is installed. FirstCandidates and FirstExisting
 * pick the one main font; FallbackCandidates and ByFolder build the further faces for other
 * scripts. Systems are passed as enum names and parsed back inside each test.
 */
namespace CitySmash.Desktop.Tests;

/// <summary>Which font files are tried on each system and which one is taken, without touching the machine's fonts.</summary>
public class FontLocationsTests
{
    private const string WinFonts = @"C:\Windows\Fonts";
    private const string Home = "/Users/ann";

    [Theory]
    [InlineData(nameof(FontLocations.Os.Linux), "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf")]
    [InlineData(nameof(FontLocations.Os.Windows), "segoeuib.ttf", "arialbd.ttf")]
    [InlineData(nameof(FontLocations.Os.MacOS), "DejaVuSans-Bold.ttf", "Arial Bold.ttf")]
    public void Each_system_tries_its_own_folders_and_takes_the_first_font_there(string os, string first, string other)
    {
        var system = Enum.Parse<FontLocations.Os>(os);
        var candidates = FontLocations.FirstCandidates(system, WinFonts, Home);
        // Only the first candidate's ending is fixed here; the second name may stand anywhere in
        // the list, which is why its full path is looked up before use.
        Assert.EndsWith(first, candidates[0]);
        Assert.All(candidates, c => Assert.True(FontLocations.Loadable(c), c));
        var otherPath = candidates.First(c => c.EndsWith(other, StringComparison.Ordinal));

        // Only a later one installed: that one; nothing installed: none.
        Assert.Equal(otherPath, FontLocations.FirstExisting(candidates, p => p == otherPath));
        // When every file exists the order of the list decides, so reordering the candidates
        // changes which font is taken.
        Assert.Equal(candidates[0], FontLocations.FirstExisting(candidates, _ => true));
        Assert.Null(FontLocations.FirstExisting(candidates, _ => false));
    }

    [Theory]
    [InlineData("/usr/share/fonts/a.ttf", true)]
    [InlineData("/usr/share/fonts/a.OTF", true)]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", false)]
    [InlineData("/usr/share/fonts/a.pcf.gz", false)]
    public void A_font_collection_is_never_taken(string path, bool loadable)
    {
        Assert.Equal(loadable, FontLocations.Loadable(path));
        // Even with a probe that says yes to every path, a .ttc or .pcf.gz file gives null, so the
        // extension is checked apart from existence.
        Assert.Equal(loadable ? path : null, FontLocations.FirstExisting([path], _ => true));
    }

    [Theory]
    [InlineData(nameof(FontLocations.Os.Windows), '王', '가')]
    [InlineData(nameof(FontLocations.Os.MacOS), 'の', '가')]
    public void Fallbacks_by_folder_cover_their_scripts_once_each(string os, char first, char later)
    {
        var system = Enum.Parse<FontLocations.Os>(os);
        var candidates = FontLocations.FallbackCandidates(system, WinFonts);
        Assert.NotEmpty(candidates);
        // Marks the last candidate as already taken, while the call below also lists the first one
        // twice. With n candidates, n + 1 go in, the taken one and the repeat drop out, and n - 1
        // faces are left.
        var taken = new HashSet<string> { candidates[^1].path };
        // The files do not exist, so nothing reads their character sets: each covers the script it is there for.
        var faces = FontChain.ByFolder([.. candidates, candidates[0]], taken, _ => true);
        Assert.Equal(candidates.Count - 1, faces.Count);
        Assert.Equal(faces.Count, faces.Select(f => f.path).Distinct().Count());
        Assert.True(faces[0].coverage.Has(first));
        // A fallback does not claim Latin letters, which leaves them to the other fonts of the
        // chain.
        Assert.False(faces[0].coverage.Has('A'));

        var chain = new FontChain();
        // Starts from an empty taken set so that the last candidate counts again; the script
        // looked for may be one that only it covers.
        chain.faces.AddRange(FontChain.ByFolder(candidates, new HashSet<string>(), _ => true));
        Assert.Contains(chain.faces, f => f.coverage.Has(later));
        Assert.Empty(FontChain.ByFolder(candidates, new HashSet<string>(), _ => false));
    }
}
