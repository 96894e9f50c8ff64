namespace Shatterdoll;

/// <summary>
/// A component whose object comes back instead of leaving the scene when it falls into a kill
/// volume (the demo's walking player); <see cref="DeathZone"/> calls it in place of switching the object off.
/// </summary>
public interface IRespawnOnKill
{
    /// <summary>Puts the object back where it started.</summary>
    void Respawn();
}
