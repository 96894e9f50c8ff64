using Shatterdoll.App.Verbs;

namespace Shatterdoll.App;

/// <summary>
/// Tool verbs: when the first word of the command line names one, the rest of the words go to its
/// handler and the game does not start. A handler returns the process exit code.
/// </summary>
internal static class VerbDispatch
{
    private static readonly Dictionary<string, Func<string[], TextWriter, TextWriter, int>> Handlers = new(StringComparer.Ordinal)
    {
        ["vox"] = (args, stdout, stderr) => VoxVerb.Run(args, stdout, stderr, MeshStatistics.Of),
        ["fragments"] = FragmentsVerb.Run,
    };

    /// <summary>The verbs known, in no particular order.</summary>
    public static IReadOnlyCollection<string> Verbs => Handlers.Keys;

    /// <summary>The handler of a verb, or null when the word is not one.</summary>
    public static Func<string[], TextWriter, TextWriter, int>? Find(string word) =>
        Handlers.TryGetValue(word, out var handler) ? handler : null;
}
