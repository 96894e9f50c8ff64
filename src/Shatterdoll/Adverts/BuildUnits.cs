using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The two advert unit ids of the build, read once from the build settings at first use.</summary>
internal static class BuildUnits
{
    private static BuildSettings? settings;

    public static string Interstitial => Settings.interstitialAdUnitId;

    public static string Rewarded => Settings.rewardedAdUnitId;

    // Read again while there is no content to read from (tools, tests), so a later start with content finds the ids.
    private static BuildSettings Settings => settings ?? (PackedFiles.IsInitialised ? settings = BuildSettings.Load() : new BuildSettings());
}
