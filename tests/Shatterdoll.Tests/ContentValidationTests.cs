using Shatterdoll.Engine;

namespace Shatterdoll.Tests;

public sealed class ContentValidationTests
{
    private static readonly string ContentRoot = RepositoryFolders.Content;

    [Fact]
    public void EveryDocumentOfTheRepositoryLoadsWithTheGamesComponents()
    {
        // The game's documents name components of both game assemblies next to the engine's.
        var faults = new ContentValidator([typeof(SoundManager).Assembly, typeof(Shardwell.SoundManager).Assembly]).Validate(ContentRoot);
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }
}
