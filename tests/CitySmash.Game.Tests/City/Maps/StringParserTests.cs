using System.Numerics;
using CitySmash.Game.City;

namespace CitySmash.Game.Tests.City.Maps;

public class StringParserTests
{
    [Theory]
    [InlineData("(12.0, 0.0, 7.0)", 12f, 0f, 7f)]
    [InlineData("12.0, 0.0, 7.0", 12f, 0f, 7f)]            // no parentheses
    [InlineData("( 1.5 ,-2.25,  3 )", 1.5f, -2.25f, 3f)]    // spaces around the numbers
    [InlineData("(0.0, 90.0, 0.0, 4.0)", 0f, 90f, 0f)]      // pieces after the third are ignored
    [InlineData("(1e1, 0, 0)", 10f, 0f, 0f)]
    public void Vector_text_is_read(string text, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), StringParser.StringToVector3(text));
    }

    [Theory]
    [InlineData("(1.0, 2.0, 3.0")]   // only the opening parenthesis: kept, so the first piece is no number
    [InlineData("1.0, 2.0, 3.0)")]   // only the closing one
    [InlineData("(1.0, 2.0)")]
    [InlineData("(a, 2.0, 3.0)")]
    [InlineData("")]
    [InlineData("(NaN, 0, 0)")]
    [InlineData("(0, Infinity, 0)")]
    [InlineData("(0, 0, -∞)")]
    [InlineData("(1e39, 0, 0)")]       // parses as infinity
    [InlineData("(0, 1e30, 0)")]       // finite, but no map is that large
    [InlineData("(0, 0, -100000.1)")]
    public void Text_with_one_parenthesis_is_not_stripped_and_bad_text_fails(string text)
    {
        Assert.Throws<FormatException>(() => StringParser.StringToVector3(text));
    }

    [Theory]
    [InlineData(12f, 0f, 7f, "(12.0, 0.0, 7.0)")]
    [InlineData(1.24f, -3.96f, 270f, "(1.2, -4.0, 270.0)")]
    [InlineData(0f, 359f, 0f, "(0.0, 359.0, 0.0)")]
    public void Vectors_are_written_with_one_digit_after_the_point_and_read_back(float x, float y, float z, string text)
    {
        Assert.Equal(text, StringParser.Vector3ToString(new Vector3(x, y, z)));
        Assert.Equal(text, StringParser.Vector3ToString(StringParser.StringToVector3(text)));
    }
}
