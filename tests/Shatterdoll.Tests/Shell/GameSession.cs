namespace Shatterdoll.Tests.Shell;

/// <summary>The game's content in a world with fresh in-memory settings; disposing ends the music that outlives scenes too.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly SettingsScope settings = new();

    public GameContent Game { get; } = new();

    public void Dispose()
    {
        MusicManager.DestroyInstance();
        Game.Dispose();
        settings.Dispose();
    }
}
