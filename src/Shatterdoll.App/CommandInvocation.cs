using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Shatterdoll.App;

/// <summary>
/// Parses words against a command and runs what they ask for. Wrong usage prints each error
/// (naming the option or word at fault) and where to find the failing command's help to the
/// error writer and exits with 2; everything else exits with the action's own code.
/// </summary>
internal static class CommandInvocation
{
    /// <summary>Exit code of wrong usage.</summary>
    public const int UsageExitCode = 2;

    // Words are taken as written: no "@file" expansion of response files.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    public static ParseResult Parse(Command command, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(args);
        return command.Parse(args, Parsing);
    }

    public static int Invoke(Command command, IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var result = Parse(command, args);
        var invocation = new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false };
        if (result.Errors.Count > 0 && result.Action is not HelpAction)
        {
            foreach (var error in result.Errors)
            {
                stderr.WriteLine($"error: {error.Message}");
            }

            // Point at the failing command's own help rather than flooding the screen with it.
            stderr.WriteLine($"Run '{string.Join(' ', [command.Name, .. CommandPath(result.CommandResult), "--help"])}' for the usage.");
            return UsageExitCode;
        }

        return result.Invoke(invocation);
    }

    // The words that lead from the top command to this one ("vox", "inspect").
    private static List<string> CommandPath(CommandResult result)
    {
        var path = new List<string>();
        for (SymbolResult? r = result; r is CommandResult { Parent: not null } c; r = r.Parent)
        {
            path.Insert(0, c.Command.Name);
        }

        return path;
    }

    /// <summary>Columns the help text is wrapped to.</summary>
    public const int HelpWidth = 110;
}
