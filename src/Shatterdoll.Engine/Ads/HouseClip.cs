namespace Shatterdoll.Engine.Ads;

/// <summary>
/// The clip a house rewarded video plays: a little set built on a <see cref="PreviewStage"/> of
/// its own and posed frame by frame by the clip's clock, so playing it never touches the level
/// under the advert. The game supplies clips (<see cref="HouseAdvertising.SetClips"/>).
/// </summary>
public abstract class HouseClip
{
    /// <summary>The line over the clip ("Grenade rain!").</summary>
    public abstract string Title { get; }

    /// <summary>Makes the set (camera, light, actors) on <paramref name="stage"/>. Main thread, once.</summary>
    public abstract void Build(PreviewStage stage);

    /// <summary>Poses the set at <paramref name="seconds"/> into a clip of <paramref name="length"/> seconds.</summary>
    public abstract void Pose(float seconds, float length);
}
