namespace Shatterdoll;

public sealed partial class VirtualGoodsManager
{
    /// <summary>What the player holds; the whole record is what is stored.</summary>
    public sealed class Inventory
    {
        /// <summary>Diamond balance.</summary>
        public int currency;

        /// <summary>Skip tokens held: each takes a rewarded-video reward without the video.</summary>
        public int skipits;

        /// <summary>True: no interstitial adverts are shown or loaded.</summary>
        public bool adSkip;

        /// <summary>Goods owned, in the order acquired (a good bought twice is listed twice).</summary>
        public List<VirtualGood> virtualGoods = [];

        /// <summary>What a player owns on the first start: the three starter weapons and level 1.</summary>
        public static Inventory FirstStart() => new()
        {
            virtualGoods = [VirtualGood.AXE, VirtualGood.PICKAXE, VirtualGood.BASEBALLBAT, VirtualGood.LEVEL1],
        };
    }
}
