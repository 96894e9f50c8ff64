using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The two pages of the weapon panel, the weapons ("WeaponContent") and the store
/// ("StoreMenuContent"), children of this node; the tab buttons show one and hide the other. The
/// panel always opens on the weapons.
/// </summary>
public sealed class ShowContentMenu : Component
{
    /// <summary>The weapons page, the child "WeaponContent".</summary>
    [NotCopied]
    public Node? weaponSelectionMenu;

    /// <summary>The store page, the child "StoreMenuContent".</summary>
    [NotCopied]
    public Node? StoreMenu;

    private readonly Dictionary<ContentMenu, Node?> dic = [];

    /// <summary>The tabs.</summary>
    public enum ContentMenu
    {
        WeaponSelection = 0,
        Store = 1,
    }

    /// <summary>The page shown.</summary>
    public ContentMenu Shown { get; private set; }

    public void ShowWeaponSelectionMenu() => Show(ContentMenu.WeaponSelection);

    public void ShowStoreMenu() => Show(ContentMenu.Store);

    protected override void Start()
    {
        weaponSelectionMenu = Node.Find("WeaponContent");
        StoreMenu = Node.Find("StoreMenuContent");
        dic[ContentMenu.WeaponSelection] = weaponSelectionMenu;
        dic[ContentMenu.Store] = StoreMenu;
        foreach (var (tab, page) in dic)
        {
            if (page is null)
            {
                Log.Warning($"The content menu '{Name}' has no {(tab == ContentMenu.Store ? "\"StoreMenuContent\"" : "\"WeaponContent\"")} child; that tab shows nothing.", this);
            }
        }

        ShowWeaponSelectionMenu();
    }

    private void Show(ContentMenu tab)
    {
        Shown = tab;
        foreach (var (key, page) in dic)
        {
            page?.SceneObject.SetActive(key == tab);
        }
    }
}
