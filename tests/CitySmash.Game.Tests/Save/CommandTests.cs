/*
 * Runs the save and pack commands in process and checks what a caller sees: the exit code, the
 * text on stdout and the lines on stderr. Save and Pack give each run fresh writers and return the
 * three results together, so one command's output never mixes with another's. Code 0 stands for
 * success, 1 for a command that could not do its work and 2 for arguments it does not accept.
 * Tests of the save file work in a TestWorld and look at its savePath directly to see what a
 * command left on disk.
 */
using CitySmash.Tools;

namespace CitySmash.Game.Tests.Save;

public class CommandTests
{
    private static (int code, string stdout, string[] stderr) Save(params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = SaveCommand.Run(args, o, e);
        return (code, o.ToString(), Lines(e));
    }

    private static (int code, string stdout, string[] stderr) Pack(string verb, params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = PackCommand.Run(verb, args, o, e);
        return (code, o.ToString(), Lines(e));
    }

    /// <summary>
    /// Empty entries are dropped because the line end after the last message would otherwise count
    /// as one more line and break the Assert.Single checks.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("save")]
    [InlineData("save", "bogus")]
    [InlineData("save", "path", "x")]
    [InlineData("save", "show", "--json", "{}")]
    [InlineData("save", "write")]
    [InlineData("save", "write", "--json")]
    [InlineData("save", "write", "--xml", "{}")]
    [InlineData("save", "reset", "--force")]
    [InlineData("pack")]
    [InlineData("pack", "MainSave")]
    [InlineData("pack", "Car", "--json", "{}")]
    [InlineData("pack", "MainSave", "--yaml", "{}")]
    [InlineData("unpack")]
    [InlineData("unpack", "Car", "e30=")]
    [InlineData("unpack", "MainSave", "e30=", "extra")]
    [InlineData("repack", "MainSave")]
    public void UnknownOrIncompleteArgumentsPrintAnErrorAndTheUsage(string verb, params string[] args)
    {
        using var box = new TestWorld();
        // SaveCommand gets only what follows the verb, while PackCommand gets the verb too, as it
        // serves both pack and unpack.
        var (code, stdout, stderr) = verb == "save" ? Save(args) : Pack(verb, args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.True(stderr.Length >= 2, string.Join("|", stderr));
        Assert.StartsWith("usage: ", stderr[^1]);
    }

    [Fact]
    public void PathWriteShowAndResetWorkOnTheLocalFile()
    {
        using var box = new TestWorld();
        Assert.Equal((0, box.savePath + Environment.NewLine), (Save("path").code, Save("path").stdout));

        var (code, _, stderr) = Save("show");
        Assert.Equal(1, code);
        Assert.Contains("no save file", Assert.Single(stderr));

        Assert.Equal(0, Save("write", "--json", "{\"stars\":5,\"cars\":[true,true],\"onlineId\":\"Ann\"}").code);
        var shown = Save("show");
        Assert.Equal(0, shown.code);
        // Members left out of the written JSON show their defaults. The two cars and gameLevel 0
        // stay as they are, so neither write nor show applies the repair of MainSave.Init, which
        // would give level 1 and every car slot.
        Assert.Equal(
            "{\"stars\":5,\"cars\":[true,true],\"myCar\":0,\"earnStars\":0,\"gameLevel\":0,\"highScore\":0,\"bgmMute\":false," +
            "\"sfxMute\":false,\"onlineId\":\"Ann\",\"isAdWatched\":false,\"isTutorialWatched\":false,\"isCloudLoad\":false}",
            shown.stdout.TrimEnd());
        // Read before the reset, which moves this content to a bad file and leaves a new record at
        // savePath.
        var written = File.ReadAllBytes(box.savePath);

        Assert.Equal(0, Save("reset").code);
        Assert.Equal(written, File.ReadAllBytes(Assert.Single(box.BadFiles())));
        Assert.Contains("\"stars\":0,\"cars\":null", Save("show").stdout);
        // Checked last so that the log covers all the commands above.
        Assert.DoesNotContain(box.log, l => l.line.Contains(TestWorld.Password));
    }

    /// <summary>
    /// The first text is valid JSON but an array, the second an object whose stars is not a number.
    /// Both must be refused before a file is created.
    /// </summary>
    [Theory]
    [InlineData("write", "--json", "[1]")]
    [InlineData("write", "--json", "{\"stars\":\"lots\"}")]
    public void AWriteOfSomethingElseThanARecordFails(params string[] args)
    {
        using var box = new TestWorld();
        var (code, _, stderr) = Save(args);
        Assert.Equal(1, code);
        Assert.Single(stderr);
        Assert.False(File.Exists(box.savePath));
    }

    [Fact]
    public void ShowReportsAnUnreadableFileWithoutMovingIt()
    {
        using var box = new TestWorld();
        File.WriteAllText(box.savePath, "garbage");
        var (code, _, stderr) = Save("show");
        Assert.Equal(1, code);
        Assert.Contains("unreadable", Assert.Single(stderr));
        // Show only reads: the damaged file stays at savePath, where reset would have set it
        // aside.
        Assert.True(File.Exists(box.savePath));
    }

    [Theory]
    [InlineData("MainSave", "{\"stars\":7,\"cars\":[true,false],\"onlineId\":\"a/b\"}")]
    [InlineData("MapData", "{\"mapSize\":12,\"propList\":[{\"type\":\"road\",\"pos\":\"(1.0, 0.0, 2.0)\",\"rot\":\"(0.0, 0.0, 0.0)\"}]}")]
    public void PackedTextsUnpackToTheSameJson(string type, string json)
    {
        var packed = Pack("pack", type, "--json", json);
        Assert.Equal(0, packed.code);
        var unpacked = Pack("unpack", type, packed.stdout.TrimEnd());
        Assert.Equal(0, unpacked.code);
        var again = Pack("pack", type, "--json", unpacked.stdout.TrimEnd());
        // The packed texts are compared, not the JSON, because unpack also prints members the
        // input left out, such as myCar 0.
        Assert.Equal(packed.stdout, again.stdout);
        if (type == "MainSave") Assert.Contains("\"stars\":7,\"cars\":[true,false],\"myCar\":0", unpacked.stdout);
    }

    /// <summary>
    /// The empty text counts as a given argument, so it fails with code 1 and no usage line. The
    /// asterisks are not valid Base64.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"stars\":\"***\"}")]
    [InlineData("{\"stars\":\"aW50\"}")]
    public void AnUnpackFailureIsOneErrorLine(string text)
    {
        var (code, stdout, stderr) = Pack("unpack", "MainSave", text);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("unpack: ", Assert.Single(stderr));
    }
}
