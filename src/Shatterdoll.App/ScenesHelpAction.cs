using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Shatterdoll.App;

/// <summary>The game's --help: the generated usage and options, then the scenes by build index and name.</summary>
internal sealed class ScenesHelpAction : SynchronousCommandLineAction
{
    private readonly HelpAction help;
    private readonly SceneChoice scenes;
    private readonly Command game;

    /// <param name="game">The game's own command; the verbs' help lists no scenes.</param>
    public ScenesHelpAction(HelpAction help, SceneChoice scenes, Command game)
    {
        ArgumentNullException.ThrowIfNull(game);
        this.game = game;
        ArgumentNullException.ThrowIfNull(help);
        ArgumentNullException.ThrowIfNull(scenes);
        this.help = help;
        this.scenes = scenes;
    }

    public override bool ClearsParseErrors => true;

    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        var code = help.Invoke(parseResult);
        if (parseResult.CommandResult.Command == game)
        {
            var output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Scenes (--scene takes the index or the name):");
            for (var i = 0; i < scenes.Count; i++)
            {
                output.WriteLine($"  {i,-3} {scenes.NameAt(i)}");
            }

            output.WriteLine();
        }

        return code;
    }
}
