namespace Shatterdoll.Engine;

/// <summary>
/// Development mode of the running game ("--dev" on the command line): development tools in the
/// scenes act only while it is on. The app sets it once at start-up; default off.
/// </summary>
public static class DevMode
{
    /// <summary>True while the game runs in development mode. Default false.</summary>
    public static bool Enabled { get; set; }
}
