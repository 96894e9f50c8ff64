using System.Globalization;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The "+" label beside the balance: the sum of the credits of the last moments ("+57"), which
/// clears once a second passes without a credit. Purchases (negative changes) leave it alone.
/// </summary>
public sealed class AmountAddedDisplay : Component
{
    /// <summary>Seconds without a credit after which the sum clears. Default 1.</summary>
    public float accumulationTime = 1f;

    private Label? text;
    private int totalAmountAdded;
    private float acc;
    private bool accumulating;
    private VirtualGoodsManager? subscribed;

    /// <summary>The sum shown (0 when the label is clear).</summary>
    public int TotalAmountAdded => totalAmountAdded;

    /// <summary>Balance event listener: adds a credit to the sum; ignores purchases.</summary>
    public void Refresh(int balance, int amountAdded)
    {
        if (amountAdded <= 0)
        {
            return;
        }

        totalAmountAdded += amountAdded;
        text?.text = "+" + totalAmountAdded.ToString(CultureInfo.InvariantCulture);
        accumulating = true;
        acc = 0f;
    }

    protected override void Start()
    {
        text = GetComponent<Label>();
        if (VirtualGoodsManager.Instance is { } economy)
        {
            subscribed = economy;
            economy.OnBalanceChanged += Refresh;
        }
        else
        {
            Log.Warning($"The amount-added label on '{Name}' found no VirtualGoodsManager in the scene.", this);
        }
    }

    protected override void Update()
    {
        if (!accumulating)
        {
            return;
        }

        acc += Time.DeltaTime;
        if (acc > accumulationTime)
        {
            Node.LocalScale = Vector3.One;
            totalAmountAdded = 0;
            acc = 0f;
            accumulating = false;
            text?.text = string.Empty;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            // The field's own do-nothing handler stays, so it never becomes empty.
            subscribed.OnBalanceChanged = (subscribed.OnBalanceChanged - Refresh)!;
        }
    }
}
