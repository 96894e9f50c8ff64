using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// A piece of the window backend with its own Raylib work (input, audio, the UI overlay). The
/// backend opens the window and the 3D view; modules plug in around it, in the order given.
/// </summary>
public interface IRaylibModule : IDisposable
{
    /// <summary>The window and GL context exist; load native resources here.</summary>
    void Initialise(World world);

    /// <summary>Start of a frame, after Raylib polled its events: read input here.</summary>
    void BeginFrame(World world);

    /// <summary>After the 3D scene was drawn, before the frame is presented: draw screen-space overlays.</summary>
    void DrawOverlay(World world);

    /// <summary>False for development overlays, which the player's screenshots leave out. Default true.</summary>
    bool ShownInScreenshots => true;
}
