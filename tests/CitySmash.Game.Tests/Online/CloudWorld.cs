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

    /// <summary>
    /// Runs frames until the local games service has carried out every request and nothing is
    /// left to answer: the service works on a thread of its own, so a chain of requests takes as
    /// many frames as its answers need.
    /// </summary>
    public void Settle()
    {
        var service = (LocalGamesService)GamesService.Client;
        for (int i = 0; i < 200; i++)
        {
            Assert.True(service.WaitForAnswers(TimeSpan.FromSeconds(30)));
            host.RunFrame();
            if (service.pendingRequests == 0 && host.runtime.postedCount == 0) return;
        }
        Assert.Fail("the games service kept answering");
    }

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
