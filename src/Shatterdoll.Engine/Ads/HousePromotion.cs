namespace Shatterdoll.Engine.Ads;

/// <summary>One of the game's own goods a house advert shows: its name, its price text and its icon.</summary>
public sealed record HousePromotion(string Name, string Price, string? IconPath);
