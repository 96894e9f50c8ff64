using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The quit button: ends the game after this frame (quit hooks run and the settings are saved).</summary>
public sealed class ExitGame : Component
{
    public void Exit() => World.Quit();
}
