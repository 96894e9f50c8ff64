using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The weapon panel that slides in and out: each <see cref="Toggle"/> flips it and mirrors the
/// state into the panel animator's "IsOpen" flag, whose slide is the motion. Tab toggles it too.
/// </summary>
public sealed class WeaponSelectionMenu : Component
{
    /// <summary>The animator flag that slides the panel.</summary>
    public const string OpenParameter = "IsOpen";

    /// <summary>Key that opens and closes the panel. Default Tab.</summary>
    public Key toggleKey = Key.Tab;

    private UiAnimator? animator;
    private bool isOpen;

    /// <summary>True while the panel is open (or opening). Starts false.</summary>
    public bool IsOpen => isOpen;

    /// <summary>Opens a closed panel, closes an open one.</summary>
    public void Toggle()
    {
        isOpen = !isOpen;
        animator?.SetBool(OpenParameter, isOpen);
    }

    protected override void Start()
    {
        animator = GetComponent<UiAnimator>();
        if (animator is null)
        {
            Log.Warning($"The weapon menu on '{Name}' has no UiAnimator, so it cannot slide open.", this);
        }
    }

    protected override void Update()
    {
        if (toggleKey != Key.None && Input.GetKeyDown(toggleKey))
        {
            Toggle();
        }
    }
}
