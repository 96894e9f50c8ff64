using System.Text.Json.Nodes;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>Fills the run report's "balance": the player's diamonds when the run ends (null in a scene without the economy).</summary>
public sealed class BalanceReport : IRunReportContributor
{
    public void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(report);
        report["balance"] = VirtualGoodsManager.Instance is { IsDestroyed: false } economy ? economy.GetBalance() : null;
    }
}
