/*
 * Tests RegularFile, which reads a whole file up to a given size and refuses whatever is not an
 * ordinary file, and which can sync a folder. The cases run on real files, a named pipe and a
 * device in or beside a temporary directory.
 */
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Services;

public sealed class RegularFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-regular-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(200_000, 200_000)]   // over several reads
    public void A_regular_file_up_to_the_cap_reads_whole(int length, int cap)
    {
        var path = Path.Combine(dir, "f");
        // The values repeat after 256 bytes and neighbours differ, so a lost or shifted piece
        // between two reads would show.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, RegularFile.Read(path, cap));
        // One byte over the cap must fail rather than return a shortened file. The empty file is
        // left out, as its cap would become -1.
        if (length > 0) Assert.Throws<InvalidDataException>(() => RegularFile.Read(path, cap - 1));
    }

    [Theory]
    [InlineData("fifo", typeof(InvalidDataException))]
    [InlineData("/dev/zero", typeof(InvalidDataException))]   // reads without end: stopped at the cap
    [InlineData("folder", typeof(UnauthorizedAccessException))]
    [InlineData("missing", typeof(FileNotFoundException))]
    public void Anything_else_is_refused_at_once(string what, Type error)
    {
        // The named pipe and /dev/zero don't exist on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        var path = what.StartsWith('/') ? what : Path.Combine(dir, what);
        if (what == "fifo")
            using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
        if (what == "folder") Directory.CreateDirectory(path);
        // On this thread: a FIFO opened the ordinary way would wait here for a writer.
        Assert.Throws(error, () => RegularFile.Read(path, 1 << 16));
    }

    [Fact]
    public void A_folder_can_be_synced()
    {
        Assert.True(RegularFile.SyncFolder(dir));
        // A missing folder must give false, except on Windows, where either answer passes.
        Assert.False(RegularFile.SyncFolder(Path.Combine(dir, "missing")) && !OperatingSystem.IsWindows());
    }
}
