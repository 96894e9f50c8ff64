namespace Shatterdoll.App;

/// <summary>
/// The executable: "Shatterdoll [options]" plays the game, "Shatterdoll VERB ..." runs a tool verb.
/// Exit codes: 0 done, 1 the run failed, 2 wrong usage.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, new GameHost());

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > 0 && VerbDispatch.Find(args[0]) is { } verb)
        {
            return verb(args[1..], stdout, stderr);
        }

        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            stderr.WriteLine($"error: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }

        return host.Run(options, stdout, stderr);
    }
}
