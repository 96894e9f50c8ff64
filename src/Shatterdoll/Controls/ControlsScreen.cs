using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The controls screen: F1 (or the options screen's Controls button) shows the panel that lists
/// every key and mouse action, F1 again or its Close button hides it.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>The panel shown. Default none: the child named "Panel".</summary>
    public SceneObject? panel;

    /// <summary>True while the panel is shown.</summary>
    public bool IsShown => Panel() is { ActiveSelf: true };

    public void Show() => Panel()?.SetActive(true);

    public void Hide() => Panel()?.SetActive(false);

    public void Toggle() => Panel()?.SetActive(!IsShown);

    protected override void Start() => Hide();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1))
        {
            Toggle();
        }
    }

    private SceneObject? Panel()
    {
        if (panel is null || panel.IsDestroyed)
        {
            panel = Node.Find("Panel")?.SceneObject;
        }

        return panel;
    }
}
