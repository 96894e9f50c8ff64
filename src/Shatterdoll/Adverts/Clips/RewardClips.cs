using Shatterdoll.Engine.Ads;

namespace Shatterdoll;

/// <summary>
/// The clips of the house rewarded videos, one per reward, named by what the reward button
/// offers: the controller tells the video which reward it is for, and the video plays its clip.
/// </summary>
public sealed class RewardClips
{
    /// <summary>The grenade rain's name.</summary>
    public const string GrenadeRain = "grenade-rain";

    /// <summary>The spin's name.</summary>
    public const string Spin = "spin";

    /// <summary>The earthquake's name.</summary>
    public const string Earthquake = "earthquake";

    private readonly ClipModels models = new();

    /// <summary>The name of the reward a button offers, or null for a button of another kind.</summary>
    public static string? NameOf(IRewardedVideoButton? button) => button switch
    {
        RewardedVideoGrenades => GrenadeRain,
        RewardedVideoRotate => Spin,
        RewardVideoShake => Earthquake,
        _ => null,
    };

    /// <summary>A new clip for the reward of that name, or null for a name it does not know.</summary>
    public HouseClip? Make(string? name) => name switch
    {
        GrenadeRain => new GrenadeRainClip(models),
        Spin => new SpinClip(models),
        Earthquake => new EarthquakeClip(models),
        _ => null,
    };
}
