using System.Text.Json;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Settings of the build, shipped as the content file "build-settings.json": the store link the
/// cross-promotion button opens, the store's link scheme the URL opener accepts next to https,
/// and the two advert unit identifiers. A missing or unreadable file gives empty values and a
/// warning; nothing here is code.
/// </summary>
public sealed record BuildSettings
{
    /// <summary>The content file.</summary>
    public const string FileName = "build-settings.json";

    private static readonly JsonSerializerOptions Json = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Link the cross-promotion button opens ("market://details?id=" and the promoted game's package).</summary>
    public string crossPromotionLink { get; init; } = string.Empty;

    /// <summary>Scheme of store links ("market"), opened beside https links.</summary>
    public string storeScheme { get; init; } = string.Empty;

    /// <summary>Unit identifier of the interstitial advert.</summary>
    public string interstitialAdUnitId { get; init; } = string.Empty;

    /// <summary>Unit identifier of the rewarded video.</summary>
    public string rewardedAdUnitId { get; init; } = string.Empty;

    /// <summary>The store schemes the URL opener takes beside https (none when unset).</summary>
    public IReadOnlyCollection<string> StoreSchemes => string.IsNullOrWhiteSpace(storeScheme) ? [] : [storeScheme];

    /// <summary>Reads the shipped file; empty settings, with a warning, when it is missing or broken.</summary>
    public static BuildSettings Load()
    {
        if (!PackedFiles.IsInitialised || !PackedFiles.Exists(FileName))
        {
            Log.Warning($"No {FileName} in the content: the build's links and advert units are empty.");
            return new BuildSettings();
        }

        try
        {
            return Parse(PackedFiles.ReadAllText(FileName));
        }
        catch (JsonException e)
        {
            Log.Warning($"{FileName} could not be read ({e.Message}); the build's links and advert units are empty.");
            return new BuildSettings();
        }
    }

    /// <summary>The settings written in a document of this form.</summary>
    public static BuildSettings Parse(string json) =>
        JsonSerializer.Deserialize<BuildSettings>(json, Json) ?? new BuildSettings();
}
