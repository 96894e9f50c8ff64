using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The options screen's advert switch: a press asks for confirmation, and a confirmed press turns
/// the full-screen adverts off for good (the inventory's advert-free flag). The confirmation says
/// what else changes: from the next start of the game the advertising service is not started at
/// all, so the reward button comes only with skip tokens.
/// </summary>
public sealed class AdSkipOption : Component
{
    /// <summary>Text of the switch while adverts are on.</summary>
    public const string OnText = "Adverts: on (turn off)";

    /// <summary>Text of the switch once they are off.</summary>
    public const string OffText = "Adverts: off";

    /// <summary>The switch's label. Default none (set in the template).</summary>
    public Label? StateLabel;

    /// <summary>The confirmation panel, hidden until the switch is pressed. Default none (set in the template).</summary>
    public SceneObject? Confirmation;

    /// <summary>The switch's press: asks for confirmation while adverts are on.</summary>
    public void Ask()
    {
        if (VirtualGoodsManager.Instance is { } economy && !economy.GetAdSkip())
        {
            Confirmation?.SetActive(true);
        }
    }

    /// <summary>The confirmation's yes: adverts off for good, stored at once.</summary>
    public void Confirm()
    {
        VirtualGoodsManager.Instance?.EnableAdSkip();
        Confirmation?.SetActive(false);
        Show();
    }

    /// <summary>The confirmation's no.</summary>
    public void Cancel() => Confirmation?.SetActive(false);

    protected override void Start()
    {
        Confirmation?.SetActive(false);
        Show();
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        if (StateLabel is not null)
        {
            StateLabel.text = VirtualGoodsManager.Instance?.GetAdSkip() == true ? OffText : OnText;
        }
    }
}
