using System.Globalization;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The skip-token counter: "x3" while tokens are held; with none its graphic (the first child of
/// this node) is hidden, and it shows again when tokens come in.
/// </summary>
public sealed class SkipitController : Component
{
    /// <summary>The counter's text.</summary>
    public Label? SkipItCounter;

    private VirtualGoodsManager? subscribed;

    /// <summary>Shows the number of tokens held.</summary>
    public void UpdateSkipits()
    {
        var n = VirtualGoodsManager.Instance?.GetSkipits() ?? 0;
        var graphic = Node.ChildCount > 0 ? Node.GetChild(0).SceneObject : null;
        if (n <= 0)
        {
            graphic?.SetActive(false);
            return;
        }

        graphic?.SetActive(true);
        SkipItCounter?.text = "x" + n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (VirtualGoodsManager.Instance is { } economy)
        {
            subscribed = economy;
            economy.OnSkipitChanged += UpdateSkipits;
        }

        UpdateSkipits();
    }

    protected override void OnDestroy() => subscribed?.OnSkipitChanged -= UpdateSkipits;
}
