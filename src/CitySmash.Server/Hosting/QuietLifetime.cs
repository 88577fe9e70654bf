namespace CitySmash.Server.Hosting;

/// <summary>A host lifetime that leaves the process's signals alone: an instance inside a test or a benchmark.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
