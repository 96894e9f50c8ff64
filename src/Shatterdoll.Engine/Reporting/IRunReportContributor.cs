using System.Text.Json.Nodes;

namespace Shatterdoll.Engine;

/// <summary>
/// Adds to the run report (<see cref="RunReport"/>). The report finds every class with a public
/// parameterless constructor that implements this in the game's assemblies, so a feature adds
/// its fields by adding one such class. Fields keep their names and meaning once written: add
/// new ones (a top-level field, or one inside an existing object such as "counts"), or fill one
/// the report leaves for you ("balance" is null until the economy fills it).
/// </summary>
public interface IRunReportContributor
{
    /// <summary>After the first scene has loaded, before its first frame.</summary>
    void Started(World world)
    {
    }

    /// <summary>After every frame (keep it cheap: it runs on the frame loop).</summary>
    void FrameEnded(World world)
    {
    }

    /// <summary>When the run ends, before the scene is torn down: write or fill fields of <paramref name="report"/>.</summary>
    void Contribute(World world, JsonObject report);
}
