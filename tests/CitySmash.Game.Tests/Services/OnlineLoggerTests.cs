/*
 * Checks what the online logger and FakeWWW really put on the wire, by pointing the log-server
 * setting at a loopback HTTP server that records requests. The remaining tests cover the cases
 * where nothing may be sent, how the setting becomes an address, and which plain HTTP addresses
 * are allowed. xUnit creates the class anew for each test, so each starts with an empty request
 * queue.
 */
using CitySmash.Game.Services;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Services;

public sealed class OnlineLoggerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the server is already listening when
    /// its Root goes into the settings.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LoopbackServer server = new();

    public OnlineLoggerTests()
    {
        Settings.Set(OnlineLogger.ServerSetting, server.Root);
        Application.SetInternetReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Reserved characters are percent-encoded and a space becomes a plus; ü turns into two escapes
    /// because it is two bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("a=b&c 50%", "log=a%3Db%26c+50%25")]
    [InlineData("", "log=")]
    [InlineData("stage 3/cleared ü", "log=stage+3%2Fcleared+%C3%BC")]
    public void Log_posts_the_message_form_encoded_to_postLog(string message, string body)
    {
        OnlineLogger.Log(message);

        // No wait is needed: the server queues a request before answering it, so it is recorded
        // once the logger has its answer.
        var r = Assert.Single(server.requests);
        Assert.Equal(("POST", "/postLog", "application/x-www-form-urlencoded", (long)body.Length, body),
            (r.method, r.path, r.contentType, r.contentLength, r.body));
    }

    [Fact]
    public void Without_reachability_nothing_is_sent()
    {
        Application.SetInternetReachability(NetworkReachability.NotReachable);
        OnlineLogger.Log("a=b&c 50%");
        // FakeWWW is tried directly too: offline it gives an empty text instead of throwing.
        var www = new FakeWWW(server.Root + "/x", false, "");
        Assert.Equal("", www.text);
        Assert.Empty(server.requests);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_log_server_nothing_is_sent(string? setting)
    {
        Settings.Set(OnlineLogger.ServerSetting, setting);
        OnlineLogger.Log("hello");
        Assert.Empty(server.requests);
    }

    [Fact]
    public void Get_reads_the_whole_answer_and_an_error_status_reaches_the_caller()
    {
        server.answer = "pong";
        var www = new FakeWWW(server.Root + "/ping", false, "");
        Assert.Equal("pong", www.text);
        Assert.Equal("GET", Assert.Single(server.requests).method);

        // The server reads its status for each answer, so this affects only the second request.
        server.status = 500;
        Assert.Throws<HttpRequestException>(() => new FakeWWW(server.Root + "/ping", false, ""));
    }

    /// <summary>
    /// A bare host gets https; a full address keeps scheme and port, but its path and query are
    /// replaced.
    /// </summary>
    [Theory]
    [InlineData("logs.example.com", "https://logs.example.com/postLog")]
    [InlineData("https://logs.example.com:8443/other/path?q=1", "https://logs.example.com:8443/postLog")]
    [InlineData("http://127.0.0.1:9000", "http://127.0.0.1:9000/postLog")]
    [InlineData("http://[::1]:9000/", "http://[::1]:9000/postLog")]
    public void The_log_address_always_ends_in_postLog(string setting, string address)
    {
        Settings.Set(OnlineLogger.ServerSetting, setting);
        Assert.Equal(address, OnlineLogger.LogAddress()!.AbsoluteUri);
    }

    [Theory]
    [InlineData("https://logs.example.com/postLog", true)]
    [InlineData("http://127.0.0.1:8080/postLog", true)]
    [InlineData("http://[::1]:8080/postLog", true)]
    [InlineData("http://localhost/postLog", true)]
    [InlineData("http://logs.example.com/postLog", false)]
    [InlineData("http://192.168.1.5/postLog", false)]
    [InlineData("ftp://127.0.0.1/postLog", false)]
    public void Plain_http_is_allowed_only_to_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, FakeWWW.IsAllowed(new Uri(url)));
    }

    [Fact]
    public void A_plain_http_address_elsewhere_is_refused_before_anything_is_sent()
    {
        Assert.Throws<NotSupportedException>(() => new FakeWWW("http://logs.example.com/postLog", true, "log=x"));
    }
}
