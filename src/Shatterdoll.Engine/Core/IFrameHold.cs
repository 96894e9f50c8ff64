namespace Shatterdoll.Engine;

/// <summary>
/// Something that holds the world still for a while (an instant replay): while it is the world's
/// <see cref="World.Hold"/>, a frame reads input, runs <see cref="HeldFrame"/> and the UI, and
/// draws; no physics step, component hook, routine, delayed call or worker callback runs, and
/// the game clock stands where it was.
/// </summary>
public interface IFrameHold
{
    /// <summary>The hold's own step in a held frame, <paramref name="realSeconds"/> after the previous frame.</summary>
    void HeldFrame(float realSeconds);
}
