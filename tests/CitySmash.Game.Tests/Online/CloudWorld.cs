using System.Text;
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Online;

/// <summary>
/// A start of the game with a given games service: a private data directory (through the
/// tests' world), the save manager and the cloud save created as the start scene creates them,
/// and a test leaderboard id. <see cref="Restart"/> starts the game again over the same files.
/// </summary>
internal sealed class CloudWorld : IDisposable
{
    public const string BoardId = "test-board";

    public readonly TestWorld world;
    public HeadlessHost host => world.host;

    public CloudWorld(IGamesService service) => world = new TestWorld(setup: () => Use(service));

    private static void Use(IGamesService service)
    {
        Settings.Set(GPGSIds.StageRankingSetting, BoardId);
        GamesService.Client = service;
    }

    public static MainSave PlayerData => SaveManager.PlayerData;

    /// <summary>Creates the start scene's two persistent objects; the sign-in starts at once.</summary>
    public GPGSSystem Start()
    {
        new GameObject("SaveManager").AddComponent<SaveManager>();
        return new GameObject("GPGSSystem").AddComponent<GPGSSystem>();
    }

    /// <summary>A new process over the same data directory: a fresh runtime with the given service.</summary>
    public GPGSSystem Restart(IGamesService service)
    {
        world.Restart(setup: () => Use(service));
        return Start();
    }

    public void Frames(int n = 3) => host.RunFrames(n);

    public void SaveWithNetwork()
    {
        Application.SetInternetReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        SaveManager.SaveData();
        Application.SetInternetReachability(NetworkReachability.NotReachable);
    }

    public static byte[] Packed(MainSave record) => Encoding.UTF8.GetBytes(ClassPackager.ClassToStringOrNull(record));

    public static MainSave Unpacked(byte[] data) => ClassPackager.GetClassFromStringOrNull<MainSave>(Encoding.UTF8.GetString(data))!;

    public static bool[] Cars(MainSave r) => r.cars!.Select(c => (bool)c).ToArray();

    public void Dispose() => world.Dispose();
}
