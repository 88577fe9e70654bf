// The runtime looks for its start-up hook by this exact name in the global namespace. The crash
// test starts this test assembly as a child process with the hook and a marker variable set;
// without the marker (every ordinary run) the hook is never loaded or does nothing.
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(CitySmash.Game.Tests.Save.SaveCrashTests.ChildMarker) == "1")
            CitySmash.Game.Tests.Save.SaveCrashTests.SaveForever();
    }
}
