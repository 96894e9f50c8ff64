using System.CommandLine;
using System.CommandLine.Help;
using Plinthwise;
using Shatterdoll.App.Verbs;

namespace Shatterdoll.App;

/// <summary>
/// The whole command line, defined once: the game's options (<see cref="GameOptions"/>) and the
/// tool verbs "vox" and "fragments" as sub-commands. Parsing, error messages and every --help
/// text come from these definitions.
/// </summary>
internal static class CommandLine
{
    /// <summary>The name the usage lines give the program.</summary>
    public const string ProgramName = "Shatterdoll";

    public const string Description = "A voxel ragdoll destruction sandbox: drag the figure, drop weapons into the level and break it apart.";

    /// <summary>
    /// The command line over the scenes of <paramref name="scenes"/>; the game itself runs through
    /// <paramref name="play"/> (options, standard output, standard error; returns the exit code).
    /// </summary>
    public static Command Create(
        SceneChoice scenes,
        Func<AppOptions, TextWriter, TextWriter, int> play,
        Func<IModel, (int Vertices, int Indices, int Quads)>? meshStatistics = null) => Build(scenes, play, meshStatistics).Root;

    /// <summary>Runs the words: the game, a verb, or --help; wrong usage exits with 2.</summary>
    public static int Run(
        IReadOnlyList<string> args,
        TextWriter stdout,
        TextWriter stderr,
        SceneChoice scenes,
        Func<AppOptions, TextWriter, TextWriter, int> play,
        Func<IModel, (int Vertices, int Indices, int Quads)>? meshStatistics = null) =>
        CommandInvocation.Invoke(Create(scenes, play, meshStatistics), args, stdout, stderr);

    /// <summary>The game's options a line asks for, or its first error (for callers that only need the options).</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args, SceneChoice? scenes = null)
    {
        var (root, options) = Build(scenes ?? new SceneChoice([]), static (_, _, _) => 0, null);
        var result = CommandInvocation.Parse(root, args);
        if (result.Errors.Count > 0)
        {
            return (null, result.Errors[0].Message);
        }

        return result.CommandResult.Command == root ? (options.Bind(result), null) : (null, $"'{result.CommandResult.Command.Name}' is a tool verb, not a game option");
    }

    private static (Command Root, GameOptions Options) Build(
        SceneChoice scenes,
        Func<AppOptions, TextWriter, TextWriter, int> play,
        Func<IModel, (int Vertices, int Indices, int Quads)>? meshStatistics)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(play);
        var options = new GameOptions(scenes);
        var root = new Command(ProgramName, Description);
        foreach (var option in options.All)
        {
            root.Options.Add(option);
        }

        var help = new HelpOption();
        help.Action = new ScenesHelpAction(new HelpAction { MaxWidth = CommandInvocation.HelpWidth }, scenes, root);
        root.Options.Add(help);
        root.Validators.Add(options.Validate);
        root.Subcommands.Add(VoxVerb.CreateCommand(meshStatistics));
        root.Subcommands.Add(FragmentsVerb.CreateCommand());
        root.SetAction(result => play(options.Bind(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return (root, options);
    }
}
