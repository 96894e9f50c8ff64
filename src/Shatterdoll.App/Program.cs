using Shatterdoll.App.Verbs;
using Shatterdoll.Engine;

namespace Shatterdoll.App;

/// <summary>
/// The executable: "Shatterdoll [options]" plays the game, "Shatterdoll VERB ..." runs a tool verb.
/// Exit codes: 0 done, 1 the run failed, 2 wrong usage.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The scene names of --scene and --help come from the content shipped beside the executable.
        if (!PackedFiles.IsInitialised && Directory.Exists(Path.Combine(AppContext.BaseDirectory, PackedFiles.DefaultFolderName)))
        {
            PackedFiles.Initialise();
        }

        return Run(args, Console.Out, Console.Error, new GameHost());
    }

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(host);
        return CommandLine.Run(args, stdout, stderr, new SceneChoice(BuildList()), host.Run, MeshStatistics.Of);
    }

    // An unreadable build list leaves no scenes to name; the game then says so when it starts.
    private static IReadOnlyList<string> BuildList()
    {
        if (!PackedFiles.IsInitialised)
        {
            return [];
        }

        try
        {
            return SceneManager.BuildList;
        }
        catch (ContentException)
        {
            return [];
        }
    }
}
