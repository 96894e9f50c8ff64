namespace Shatterdoll;

public sealed partial class VirtualGoodsManager
{
    /// <summary>One row of the catalogue: what a good is called, what it costs and what kind it is.</summary>
    public readonly record struct VirtualGoodEntry
    {
        /// <summary>Stable identifier, "vg_" and a lower-case name.</summary>
        public readonly string id;

        /// <summary>Display name; also the file name of the good's weapon template and icon.</summary>
        public readonly string name;

        /// <summary>Price in diamonds.</summary>
        public readonly int cost;

        /// <summary>Kind of good.</summary>
        public readonly Type type;

        public VirtualGoodEntry(string name, string id, int cost, Type type)
        {
            this.name = name;
            this.id = id;
            this.cost = cost;
            this.type = type;
        }

        /// <summary>Kind of a good: a level, or which weapon group of the menu lists it.</summary>
        public enum Type
        {
            LEVEL = 0,
            MELEE = 1,
            GUN = 2,
            EXPLOSIVE = 3,
        }
    }
}
