namespace Shatterdoll.Engine.Ads;

/// <summary>
/// What the game tells the service about a rewarded video before it shows it: who watches and a
/// free text of the game's own (which reward the video is for). The service hands it on with the
/// reward; the house service also picks the video's clip by it.
/// </summary>
public sealed record ServerSideVerificationOptions(string? UserId = null, string? CustomData = null);
