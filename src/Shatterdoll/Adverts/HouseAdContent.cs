using System.Globalization;
using Shatterdoll.Engine.Ads;

namespace Shatterdoll;

/// <summary>
/// What the local house adverts show: the catalogue's weapons that cost diamonds, with their
/// icons, and for rewarded videos a clip of the reward.
/// </summary>
public static class HouseAdContent
{
    /// <summary>Gives the house-advert service the goods to show, when that is the service in use.</summary>
    public static void Promote(IAdvertisingPlatform platform)
    {
        if (platform is not HouseAdvertising house)
        {
            return;
        }

        var goods = new List<HousePromotion>();
        foreach (var (_, entry) in VirtualGoodsManager.Catalogue)
        {
            if (entry.type != VirtualGoodsManager.VirtualGoodEntry.Type.LEVEL && entry.cost > 0)
            {
                goods.Add(new HousePromotion(
                    entry.name,
                    entry.cost.ToString("N0", CultureInfo.InvariantCulture) + " diamonds",
                    WeaponSelectionMenuGenerator.ImageFolder + entry.name));
            }
        }

        house.SetPromotions(goods);
        house.SetClips(new RewardClips().Make);
    }
}
