/*
 * Checks that HandleTextFile writes a text to a path and reads it back with a single line break
 * added, whatever the content.
 */
using CitySmash.Game.City;

namespace CitySmash.Game.Tests.City.Maps;

public class HandleTextFileTests
{
    [Theory]
    [InlineData("")]
    [InlineData("{\"mapSize\":\"aW50LzEw\"}")]
    [InlineData("two\nlines")]
    public void Write_then_read_gives_the_content_with_one_line_break(string content)
    {
        var dir = Directory.CreateTempSubdirectory("citysmash-text-").FullName;
        try
        {
            var path = Path.Combine(dir, "sub", "0.txt");
            // The sub folder does not exist yet, so WriteString has to create it. The second,
            // shorter write must leave nothing of this one behind.
            HandleTextFile.WriteString(path, "an older, longer content that is replaced");
            HandleTextFile.WriteString(path, content);
            Assert.Equal(content + "\n", HandleTextFile.ReadString(path, MapFile.MaxFileLength));
        }
        finally { Directory.Delete(dir, true); }
    }
}
