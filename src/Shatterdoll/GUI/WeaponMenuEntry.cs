using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// One entry of the weapon menu: a press places a fresh copy of its weapon 4 units right of and
/// 2 above the camera, at depth 0, and closes the menu. An entry whose weapon template is missing
/// is shown greyed out (its buttons stop reacting) and places nothing.
/// </summary>
public sealed class WeaponMenuEntry : Component
{
    /// <summary>Offset from the camera's position at which a weapon appears (x and y; z is always 0).</summary>
    public static readonly Vector2 SpawnOffset = new(4f, 2f);

    /// <summary>The weapon to place; set by the menu generator.</summary>
    public SceneObject? WeaponPrefab;

    private WeaponSelectionMenu? menu;
    private UiClickSound? click;

    /// <summary>Places one more copy of the weapon and closes the menu.</summary>
    public void Spawn()
    {
        if (WeaponPrefab is null)
        {
            return;
        }

        if (Camera.Main is not { } camera)
        {
            Log.Warning("A weapon could not be placed: the level has no main camera.", this);
            return;
        }

        var p = camera.Node.Position;
        var copy = World.Instantiate(WeaponPrefab, new Vector3(p.X + SpawnOffset.X, p.Y + SpawnOffset.Y, 0f), WeaponPrefab.Node.LocalRotation);
        copy.Name = WeaponPrefab.Name;
        click?.Play();
        menu?.Toggle();
    }

    protected override void Start()
    {
        menu = World.FindObjectOfType<WeaponSelectionMenu>();
        click = GetComponentInParent<UiClickSound>();
        if (WeaponPrefab is null)
        {
            // Listed with its price, but nothing to sell or place.
            foreach (var s in GetComponentsInChildren<UiSelectable>(includeInactive: true))
            {
                s.interactable = false;
            }

            foreach (var g in GetComponentsInChildren<Image>(includeInactive: true))
            {
                g.color *= new Color(0.55f, 0.55f, 0.55f, 0.8f);
            }
        }
    }
}
