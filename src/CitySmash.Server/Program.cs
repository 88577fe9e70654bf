using CitySmash.Server.Hosting;

namespace CitySmash.Server;

/// <summary>The server program: see <see cref="ServeCommand"/>.</summary>
public static class Program
{
    public static Task<int> Main(string[] args) => ServeCommand.RunAsync(args, Console.Out, Console.Error);
}
