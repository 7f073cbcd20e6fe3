namespace Blackout;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var (options, error) = HostOptions.Parse(args);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        // Run stays synchronous: the window and the frame loop belong to this thread.
        await using var host = new GameHost(options);
        return host.Run();
    }
}
