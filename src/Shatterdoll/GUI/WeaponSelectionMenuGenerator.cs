using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Fills one group of the weapon menu from the catalogue: one copy of the entry template per good
/// of <see cref="weaponType"/>, in enumeration order, under this node (the container's layout
/// places them). Each entry gets the weapon template "Weapons/Prefabs/&lt;name&gt;", its unlock
/// button the good, and its "Icon" image the sprite "Weapons/Images/&lt;name&gt;". A weapon whose
/// template or icon is missing is still listed (greyed out, see <see cref="WeaponMenuEntry"/>).
/// </summary>
public sealed class WeaponSelectionMenuGenerator : Component
{
    /// <summary>Folder of the weapon templates, followed by a catalogue name.</summary>
    public const string PrefabFolder = "Weapons/Prefabs/";

    /// <summary>Folder of the weapon icons, followed by a catalogue name.</summary>
    public const string ImageFolder = "Weapons/Images/";

    /// <summary>The entry copied once per good: a <see cref="WeaponMenuEntry"/>, an <see cref="UnlockButton"/> below it and a child "Icon" with an image.</summary>
    public SceneObject? buttonTemplatePrefab;

    /// <summary>The kind of good this group lists.</summary>
    public VirtualGoodsManager.VirtualGoodEntry.Type weaponType;

    protected override void Start()
    {
        if (VirtualGoodsManager.Instance is not { } economy)
        {
            Log.Warning($"The weapon menu group '{Name}' found no VirtualGoodsManager in the scene; it stays empty.", this);
            return;
        }

        if (buttonTemplatePrefab is null)
        {
            Log.Warning($"The weapon menu group '{Name}' has no entry template; it stays empty.", this);
            return;
        }

        foreach (var value in Enum.GetValues<VirtualGoodsManager.VirtualGood>())
        {
            var entry = economy.GetVirtualGoodEntry(value);
            if (entry.type != weaponType)
            {
                continue;
            }

            var copy = World.Instantiate(buttonTemplatePrefab, Node, worldPositionStays: false);
            // Not the weapon's own name: a search for the weapon by name must not find its entry.
            copy.Name = EntryName(entry.name);
            Fill(copy, value, entry);
        }
    }

    /// <summary>The name of the entry of a weapon: "Entry " and the weapon's catalogue name.</summary>
    public static string EntryName(string weaponName) => "Entry " + weaponName;

    private void Fill(SceneObject copy, VirtualGoodsManager.VirtualGood value, VirtualGoodsManager.VirtualGoodEntry entry)
    {
        var menuEntry = copy.GetComponent<WeaponMenuEntry>();
        var unlock = copy.GetComponentInChildren<UnlockButton>(includeInactive: true);
        var icon = copy.Node.Find("Icon")?.SceneObject.GetComponent<Image>();
        if (menuEntry is null || unlock is null || icon is null)
        {
            Log.Error($"The weapon menu entry template '{buttonTemplatePrefab!.Name}' needs a WeaponMenuEntry, an UnlockButton below it and a child \"Icon\" with an Image; '{entry.name}' is listed without them.", this);
        }

        var prefab = LoadTemplate(PrefabFolder + entry.name);
        menuEntry?.WeaponPrefab = prefab;
        unlock?.good = value;
        if (icon is not null)
        {
            icon.sprite = Resources.Load<Sprite>(ImageFolder + entry.name);
        }

        // The name shows where there is no picture to tell the weapons apart.
        if (copy.Node.Find("Name")?.SceneObject.GetComponent<Label>() is { } name)
        {
            name.text = icon?.sprite is null || prefab is null ? entry.name : string.Empty;
        }
    }

    // A broken weapon document costs that entry only, not the rest of the group.
    private SceneObject? LoadTemplate(string path)
    {
        try
        {
            return Resources.Load<SceneObject>(path);
        }
        catch (ContentException e)
        {
            Log.Error($"The weapon template '{path}' could not be read, so its menu entry places nothing: {e.Message}", this);
            return null;
        }
    }
}
