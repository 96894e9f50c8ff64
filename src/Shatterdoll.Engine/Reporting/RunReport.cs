using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Engine;

/// <summary>
/// The run report: one JSON document written when a run ends, so scripts can check what a run
/// did. Its fields, in order: "scene", "frames", "simulatedSeconds", "frameMs" and "workMs"
/// ({"mean", "p50", "p95", "p99", "max"} of the wall-clock frame time, with and without the wait
/// for the frame-rate cap), "counts" ({"objects", "renderers", "bodies", "awakeBodies"}), "limbs",
/// "bodies", "voxelObjects" ({"count", "activeVoxels"}), "balance", "nativeAllocations",
/// "warnings" and "errors". The game's <see cref="IRunReportContributor"/>s fill "limbs",
/// "bodies", "voxelObjects" and "balance" (left empty or null here) and add fields of their own.
/// With a fixed time step and a seed, two runs of the same input give the same document apart
/// from "frameMs" and "workMs".
/// </summary>
public sealed class RunReport : IDisposable
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly World world;
    private readonly IRunReportContributor[] contributors;
    private readonly FrameTimes frameTimes;
    private readonly FrameTimes workTimes;
    private readonly LogCounter log = new();

    /// <param name="expectedFrames">Room for this many frames' times up front (the run's frame count, when known).</param>
    public RunReport(World world, IEnumerable<IRunReportContributor> contributors, int expectedFrames = 4096)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(contributors);
        this.world = world;
        this.contributors = [.. contributors];
        frameTimes = new FrameTimes(expectedFrames);
        workTimes = new FrameTimes(expectedFrames);
    }

    /// <summary>Frames counted so far.</summary>
    public int Frames => frameTimes.Count;

    /// <summary>
    /// One of each public class with a parameterless constructor that implements
    /// <see cref="IRunReportContributor"/> in these assemblies, in order of their full names.
    /// </summary>
    public static IReadOnlyList<IRunReportContributor> FindContributors(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        return assemblies.Distinct()
            .SelectMany(a => a.GetExportedTypes())
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IRunReportContributor).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IRunReportContributor)Activator.CreateInstance(t)!)
            .ToList();
    }

    /// <summary>Call once the first scene is loaded, before its first frame.</summary>
    public void Started()
    {
        foreach (var c in contributors)
        {
            c.Started(world);
        }
    }

    /// <summary>Call after every frame with its wall-clock length and the part of it not spent waiting for the frame-rate cap.</summary>
    public void FrameEnded(double frameSeconds, double workSeconds)
    {
        frameTimes.Add(frameSeconds);
        workTimes.Add(Math.Min(workSeconds, frameSeconds));
        foreach (var c in contributors)
        {
            c.FrameEnded(world);
        }
    }

    /// <summary>The document as it stands now.</summary>
    public JsonObject Build()
    {
        var report = new JsonObject
        {
            ["scene"] = world.SceneName,
            ["frames"] = frameTimes.Count,
            ["simulatedSeconds"] = Math.Round((double)world.Clock.Elapsed, 4),
            ["frameMs"] = frameTimes.Summary(),
            ["workMs"] = workTimes.Summary(),
            ["counts"] = Counts(),
            ["limbs"] = new JsonArray(),
            ["bodies"] = new JsonArray(),
            ["voxelObjects"] = new JsonObject { ["count"] = 0, ["activeVoxels"] = 0 },
            ["balance"] = null,
            ["nativeAllocations"] = NativeMemoryTracker.LiveAllocations,
            ["warnings"] = log.Warnings,
            ["errors"] = log.Errors,
        };
        foreach (var c in contributors)
        {
            c.Contribute(world, report);
        }

        // Counted last, so what the contributors logged counts too.
        report["warnings"] = log.Warnings;
        report["errors"] = log.Errors;
        return report;
    }

    /// <summary>The document as indented JSON text.</summary>
    public string ToJson() => Build().ToJsonString(Json) + "\n";

    /// <summary>Writes the document to <paramref name="path"/> (folders are made; an old file is replaced whole).</summary>
    public void Write(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + ".tmp";
        File.WriteAllText(temporary, ToJson(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temporary, full, overwrite: true);
    }

    public void Dispose() => log.Dispose();

    /// <summary>A world position as [x, y, z], rounded so the text stays short.</summary>
    public static JsonArray Position(System.Numerics.Vector3 p) => [Round(p.X), Round(p.Y), Round(p.Z)];

    /// <summary>Where the main camera shows a world point, as [x, y] window pixels from the top left; null behind the camera or without one.</summary>
    public static JsonNode? ScreenPoint(System.Numerics.Vector3 p)
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }

        var s = camera.WorldToScreenPoint(p);
        return s.Z > 0f ? new JsonArray(Math.Round((double)s.X, 1), Math.Round((double)s.Y, 1)) : null;
    }

    private static double Round(float value) => Math.Round((double)value, 4);

    private JsonObject Counts()
    {
        var renderers = 0;
        foreach (var r in world.FindObjectsOfType<MeshRenderer>())
        {
            if (r.Enabled)
            {
                renderers++;
            }
        }

        var bodies = world.FindObjectsOfType<RigidBody>();
        var awake = 0;
        foreach (var b in bodies)
        {
            if (!b.IsSleeping)
            {
                awake++;
            }
        }

        return new JsonObject
        {
            ["objects"] = world.ObjectCount,
            ["renderers"] = renderers,
            ["bodies"] = bodies.Count,
            ["awakeBodies"] = awake,
        };
    }
}
