namespace Blackout;

internal static class Program
{
    private static int Main(string[] args)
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
        return new GameHost(options).Run();
    }
}
