/*
 * Checks how the social and attribution managers start their SDKs: which calls they make, in what
 * order, and what becomes of a duplicate manager. The constructor puts two call-recording SDK
 * objects into the static ServiceSdks slots and fills the settings, which has to happen before a
 * manager component is added. A test then adds managers or loads scenes, steps a headless host
 * where frames matter, and compares the recorded calls and the destroyed flags.
 */
using CitySmash.Game.Services;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Services;

public sealed class SdkStartTests : IDisposable
{
    private readonly LocalSocialSdk social = new();
    private readonly LocalAttributionSdk attribution = new();
    private readonly HeadlessHost host = new();

    public SdkStartTests()
    {
        ServiceSdks.social = social;
        ServiceSdks.attribution = attribution;
        Settings.Set(AttributionManager.DevKeySetting, "TestKeyTestKeyTestKeyX");
        Settings.Set(AttributionManager.AppIdSetting, "test.app.id");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the recorders start empty and the
    /// host is disposed after the test.
    /// </summary>
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_second_social_manager_removes_itself_and_logs_no_second_activation()
    {
        var first = new GameObject("social").AddComponent<SocialManager>();
        var second = new GameObject("social again").AddComponent<SocialManager>();
        host.RunFrame();

        Assert.Equal(["Init", "ActivateApp"], social.Calls.Select(c => c.name));
        Assert.Same(first, SocialManager.instance);
        Assert.True(second.gameObject.destroyed);
    }

    [Fact]
    public void An_sdk_already_initialised_logs_the_activation_at_once_without_a_new_init()
    {
        new GameObject("social").AddComponent<SocialManager>();
        // A restarted game keeps the SDK of the process.
        using var restarted = new HeadlessHost(setup: () => ServiceSdks.social = social);
        // Both hosts share one recorder, so its list keeps growing: the first manager gives Init
        // and ActivateApp, and this one adds only ActivateApp.
        new GameObject("social").AddComponent<SocialManager>();
        restarted.RunFrame();

        Assert.Equal(["Init", "ActivateApp", "ActivateApp"], social.Calls.Select(c => c.name));
    }

    [Fact]
    public void A_failed_init_logs_no_activation()
    {
        social.initSucceeds = false;
        new GameObject("social").AddComponent<SocialManager>();
        // No frame is run before this check, so Init must already be recorded when AddComponent
        // returns.
        Assert.Equal(["Init"], social.Calls.Select(c => c.name));
    }

    [Fact]
    public void Attribution_sets_the_key_then_the_app_id_then_starts_once_per_process()
    {
        var first = new GameObject("attribution").AddComponent<AttributionManager>();
        host.RunFrame();
        // The first manager has to outlive this scene change; the checks below expect it alive and
        // the newcomer gone.
        host.LoadScene(RegisterEmptyScene());
        var second = new GameObject("attribution").AddComponent<AttributionManager>();
        host.RunFrames(2);

        Assert.Equal(
            [new SdkCall("SetDevKey", "TestKeyTestKeyTestKeyX"), new SdkCall("SetAppId", "test.app.id"),
             new SdkCall("InitSDK", "TestKeyTestKeyTestKeyX", "AttributionManager")],
            attribution.Calls, SdkCallComparer.Instance);
        Assert.False(first.gameObject.destroyed);
        Assert.True(second.gameObject.destroyed);
    }

    [Fact]
    public void The_start_scene_services_built_twice_leave_one_of_each_and_start_each_sdk_once()
    {
        GamesService.Client = new ScriptedGamesService { signInSucceeds = false };
        var scene = RegisterScene("ServicesTestScene", StartSceneServices.Build);
        host.LoadScene(scene);
        host.RunFrames(2);
        // The second load runs the builder again while the services of the first are still alive,
        // so the duplicates have to remove themselves.
        host.LoadScene(scene);
        host.RunFrames(2);

        foreach (var name in new[] { "GPGSSystem", "SocialManager", "AttributionManager" })
            Assert.Single(host.runtime.AllObjects, o => o.name == name && !o.destroyed);
        Assert.Equal(1, social.activations);
        Assert.Single(attribution.Calls, c => c.name == "InitSDK");
    }

    [Fact]
    public void A_recorded_call_shows_its_name_only()
    {
        // The key passed as an argument must stay out of the text.
        Assert.Equal("SetDevKey", new SdkCall("SetDevKey", "TestKeyTestKeyTestKeyX").ToString());
    }

    private static string RegisterEmptyScene() => RegisterScene("EmptyTestScene", () => { });

    private static string RegisterScene(string name, Action build)
    {
        SceneManager.RegisterScene(name, build);
        return name;
    }

    private sealed class SdkCallComparer : IEqualityComparer<SdkCall>
    {
        public static readonly SdkCallComparer Instance = new();
        public bool Equals(SdkCall? a, SdkCall? b) => a!.name == b!.name && a.args.SequenceEqual(b.args);
        /// <summary>
        /// Hashing the name alone agrees with Equals, since equal calls have equal names; calls
        /// that differ only in arguments share a hash and are told apart by Equals.
        /// </summary>
        public int GetHashCode(SdkCall c) => c.name.GetHashCode();
    }
}
