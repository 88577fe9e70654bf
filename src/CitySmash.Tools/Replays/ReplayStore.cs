using CitySmash.Game.Save;

namespace CitySmash.Tools.Replays;

/// <summary>Replay files on the disk: read with a size guard, written as the save is (a temporary file renamed over the old one).</summary>
public static class ReplayStore
{
    /// <summary>The replay in the file; a <see cref="ReplayFormatException"/> when it cannot be read or is not a replay.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > ReplayFile.MaxFileLength) throw new ReplayFormatException("the file is larger than any replay");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"cannot be read ({e.Message})");
        }
        return ReplayFile.Read(bytes);
    }

    /// <summary>Writes the file in one step: a crash leaves the old file or the new one, never a torn one.</summary>
    public static void WriteFile(string path, byte[] bytes) => SaveFileStore.WriteAtomically(path, bytes);
}
