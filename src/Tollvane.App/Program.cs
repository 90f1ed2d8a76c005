/*
 * Turns the command line into an exit code: bad arguments and a help request return before the
 * host starts, and anything else returns what AppHost.Run gives.
 */
namespace Tollvane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Tollvane: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.BadArguments;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }

        return AppHost.Run(options);
    }
}
