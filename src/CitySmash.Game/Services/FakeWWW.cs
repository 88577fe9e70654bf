using System.Net;
using System.Text;
using CitySmash.Platform;

namespace CitySmash.Game.Services;

/// <summary>
/// One blocking HTTP request, made inside the constructor; the response body is left in
/// <see cref="text"/>. HTTPS only, with the platform's normal certificate checks (plain HTTP only
/// to this machine, for test servers). Without internet reachability nothing is sent.
/// A failed request throws to the caller.
/// </summary>
public sealed class FakeWWW
{
    /// <summary>How long one request may take before it fails.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    // One client for the process: sockets are reused and the handler keeps its default certificate checks.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = Timeout,
    })
    {
        Timeout = Timeout,
    };

    /// <summary>The response body; empty until one has been read.</summary>
    public string text = "";

    public FakeWWW(string url, bool post, string postData)
    {
        text = "";
        if (Application.internetReachability == NetworkReachability.NotReachable) return;

        var uri = new Uri(url, UriKind.Absolute);
        if (!IsAllowed(uri)) throw new NotSupportedException("only HTTPS requests are made (plain HTTP only to this machine)");

        using var request = new HttpRequestMessage(post ? HttpMethod.Post : HttpMethod.Get, uri);
        if (post)
        {
            var body = new ByteArrayContent(Encoding.ASCII.GetBytes(postData));
            body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
            request.Content = body;
        }

        using var response = client.Send(request, HttpCompletionOption.ResponseContentRead);
        response.EnsureSuccessStatusCode();
        using var reader = new StreamReader(response.Content.ReadAsStream());
        text = reader.ReadToEnd();
    }

    /// <summary>HTTPS anywhere; plain HTTP only to a loopback address.</summary>
    public static bool IsAllowed(Uri uri)
    {
        if (!uri.IsAbsoluteUri) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.IsLoopback && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6) return true;
        return uri.Host == "localhost";
    }
}
