namespace CitySmash.Platform.Tests.Services;

/// <summary>Asks a games service and takes its answer as the game does: on a later frame, never inside the call.</summary>
internal static class ServiceAnswers
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Makes the request, waits for the service's answer to be posted, and runs the frame that delivers it.</summary>
    public static T Ask<T>(HeadlessHost host, Func<TimeSpan, bool> waitForAnswers, Action<Action<T>> request)
    {
        var answered = false;
        T result = default!;
        request(r => { answered = true; result = r; });
        Assert.False(answered);
        Assert.True(waitForAnswers(Patience));
        Assert.False(answered);
        host.RunFrame();
        Assert.True(answered);
        return result;
    }
}
