namespace Shatterdoll.Engine.Ads;

/// <summary>A load request; the default one asks for any advert of the unit.</summary>
public sealed class AdRequest
{
}
