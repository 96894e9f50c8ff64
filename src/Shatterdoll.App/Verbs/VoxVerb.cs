/*
 * Inspects and upgrades .vox files from the command line. The string-array entry points hand their
 * words to CommandLine.Run, while CreateCommand builds the command tree whose two actions end in
 * Inspect or Upgrade. Inspect gathers all its data before printing it as text or JSON; Upgrade
 * converts in memory, then replaces the output file. Exceptions that IsReportable accepts become
 * an error message and exit code 1, and others propagate. No mutable state is kept between calls.
 */
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Plinthwise;
using Plinthwise.Writer;

namespace Shatterdoll.App.Verbs;

/// <summary>
/// The "vox" command-line verbs: "inspect" prints what the reader makes of a .vox file, "upgrade"
/// rewrites an old file without scene graph into the form the game loads.
/// Exit codes: 0 done, 1 the file could not be read or written, 2 wrong usage.
/// </summary>
internal static class VoxVerb
{
    /// <summary>Printed for "inspect --mesh" when no mesh builder was plugged in.</summary>
    public const string MeshUnavailableMessage = "mesh statistics are not available in this build";

    /// <summary>
    /// Indentation stays at its default of off, so each document WriteJson prints takes a single
    /// line.
    /// </summary>
    private static readonly JsonWriterOptions JsonOptions = new()
    {
        // Messages quote ids and paths; keep them readable instead of \u0027-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Runs the words after "vox" without mesh statistics.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, meshStatistics: null);

    /// <summary>
    /// Runs the words after "vox", parsed by the game's command line. <paramref name="meshStatistics"/>
    /// is the seam for the game's mesh builder: given a model it returns the vertex, index and quad
    /// counts of its mesh; null makes "--mesh" fail with <see cref="MeshUnavailableMessage"/>.
    /// </summary>
    public static int Run(
        string[] args,
        TextWriter stdout,
        TextWriter stderr,
        Func<IModel, (int Vertices, int Indices, int Quads)>? meshStatistics)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The caller's words start after "vox", so it is put back in front for the parser:
        // "inspect a.vox" becomes "vox inspect a.vox".
        return CommandLine.Run(["vox", .. args], stdout, stderr, new SceneChoice([]), NoGame, meshStatistics);
    }

    /// <summary>The "vox" command with its actions "inspect" and "upgrade".</summary>
    public static Command CreateCommand(Func<IModel, (int Vertices, int Indices, int Quads)>? meshStatistics)
    {
        // These objects are also the keys for reading parsed values: the action below must pass
        // GetValue the same instances that are added to the command.
        var file = new Argument<string>("FILE") { Description = "the .vox file to read" };
        // With arity zero the flag never takes the next word as its value, so in "--mesh true" the
        // word "true" is left to be FILE.
        var mesh = new Option<bool>("--mesh") { Description = "add the vertex, index and quad counts of the game's mesh of each model", Arity = ArgumentArity.Zero };
        var json = new Option<bool>("--json") { Description = "print one JSON document instead of lines of text", Arity = ArgumentArity.Zero };
        var inspect = new Command("inspect", "print the file's version and, per model, its id, name, position, size, voxel count and copy flag")
        {
            file, mesh, json,
        };
        // FILE is a required argument, so a missing one is a parse error and the action does not
        // run; that is what the null-forgiving operator relies on. The int returned becomes the
        // exit code, and output goes to the writers of the invocation rather than straight to the
        // console.
        inspect.SetAction(r => Inspect(r.GetValue(file)!, r.GetValue(mesh), r.GetValue(json), r.InvocationConfiguration.Output, r.InvocationConfiguration.Error, meshStatistics));

        var input = new Argument<string>("IN") { Description = "the old .vox file" };
        var output = new Argument<string>("OUT") { Description = "where to write the file the game reads" };
        var upgrade = new Command("upgrade", "rewrite an old file without scene graph (version 150) into the form the game reads, adding the default palette where it has none")
        {
            input, output,
        };
        upgrade.SetAction(r => Upgrade(r.GetValue(input)!, r.GetValue(output)!, r.InvocationConfiguration.Output, r.InvocationConfiguration.Error));
        return new Command("vox", "model file tools: inspect a .vox file, upgrade an old one") { inspect, upgrade };
    }

    /// <summary>
    /// Fills the parameter of CommandLine.Run that takes a game starter. Being called is a
    /// programming error, so it throws instead of returning an exit code.
    /// </summary>
    private static int NoGame(AppOptions options, TextWriter stdout, TextWriter stderr) =>
        throw new InvalidOperationException("The vox verb does not start the game.");

    private static int Inspect(string file, bool mesh, bool json, TextWriter stdout, TextWriter stderr, Func<IModel, (int Vertices, int Indices, int Quads)>? meshStatistics)
    {
        // Checked before the file is opened, so the answer is the same whether or not FILE exists.
        // It also guarantees a non-null builder for the loop below.
        if (mesh && meshStatistics is null)
        {
            // Nothing is thrown here; the exception's name only serves as the error type, giving
            // this failure the same shape as a caught one.
            return Fail(json, stdout, stderr, nameof(NotSupportedException), MeshUnavailableMessage);
        }

        IVoxFile vox;
        // Runs parallel to vox.Models: entry i belongs to model i, and both writers index it that
        // way. It stays empty without "--mesh", and null is then passed on in its place.
        var meshes = new List<(int Vertices, int Indices, int Quads)>();
        try
        {
            vox = Plinthwise.Plinthwise.Read(file, useBSA: false);
            if (mesh)
            {
                // Inside the try so that a failure of the mesh builder is reported like one of the
                // reader, before any output has been written.
                foreach (IModel model in vox.Models)
                {
                    meshes.Add(meshStatistics!(model));
                }
            }
        }
        catch (Exception e) when (IsReportable(e))
        {
            return Fail(json, stdout, stderr, e.GetType().Name, e.Message);
        }

        // The reader's answer for an old editor's file is no models; say why, and what mends it.
        string? warning = VoxUpgrader.NeedsUpgrade(vox)
            ? string.Format(
                CultureInfo.InvariantCulture,
                "{0} holds {1} models without a scene graph (an older editor's file), so the reader finds none; 'vox upgrade {0} OUT' writes a copy with one.",
                file,
                vox.Chunks.Count(static c => c.Type == ChunkType.Size))
            : null;
        // In JSON the warning is a property of the document, so stdout still holds one parseable
        // value; in text mode it goes to stderr, apart from the listing. Either way the exit code
        // stays 0.
        if (json)
        {
            WriteJson(stdout, writer => WriteFile(writer, vox, mesh ? meshes : null, warning));
        }
        else
        {
            WriteText(stdout, file, vox, mesh ? meshes : null);
            if (warning is not null)
            {
                stderr.WriteLine($"warning: {warning}");
            }
        }

        return 0;
    }

    private static int Upgrade(string input, string output, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // The conversion finishes in memory before OUT is touched, so an input that is
            // rejected leaves an existing OUT as it was.
            byte[] upgraded = VoxUpgrader.Upgrade(Plinthwise.Plinthwise.ReadBytes(input));
            WriteAtomically(output, upgraded);
            // Counts what the reader finds in the new bytes, not what the upgrader reports.
            int models = Plinthwise.Plinthwise.Read(upgraded).Models.Count;
            stdout.WriteLine($"upgraded {input} -> {output}: {models} models");
            return 0;
        }
        catch (Exception e) when (IsReportable(e))
        {
            stderr.WriteLine($"vox upgrade: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    // A failed write must not leave half a file where a good one was.
    private static void WriteAtomically(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        // The temporary file sits beside its target so that the move is a rename within one
        // directory, not a copy across volumes. For "/a/b.vox" it is "/a/.b.vox.tmp".
        string temporary = Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + ".tmp");
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left under this name, and File.Delete ignores a
            // missing file; after a failed write or move this clears the leftover.
            File.Delete(temporary);
        }
    }

    private static void WriteText(TextWriter stdout, string file, IVoxFile vox, List<(int Vertices, int Indices, int Quads)>? meshes)
    {
        stdout.WriteLine($"{file}: version {vox.VersionNumber}, {vox.Models.Count} models");
        for (int i = 0; i < vox.Models.Count; i++)
        {
            IModel model = vox.Models[i];
            var line = new StringBuilder();
            // A missing name prints as a bare dash, while a model really named "-" prints in
            // quotes, so the two can be told apart.
            line.Append(CultureInfo.InvariantCulture, $"model {model.Id}: name {(model.Name is null ? "-" : "\"" + model.Name + "\"")}");
            line.Append(CultureInfo.InvariantCulture, $", position ({Join(model.Position)}), size ({Join(model.Size)})");
            line.Append(CultureInfo.InvariantCulture, $", voxels {model.Voxels.Count}, copy {(model.IsCopy ? "yes" : "no")}");
            if (meshes is not null)
            {
                line.Append(CultureInfo.InvariantCulture, $", mesh {meshes[i].Vertices} vertices, {meshes[i].Indices} indices, {meshes[i].Quads} quads");
            }

            stdout.WriteLine(line.ToString());
        }
    }

    /// <summary>
    /// The "warning" and "mesh" keys are left out when they do not apply, whereas "name" is present
    /// for each model and null when it has none.
    /// </summary>
    private static void WriteFile(Utf8JsonWriter writer, IVoxFile vox, List<(int Vertices, int Indices, int Quads)>? meshes, string? warning)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", vox.VersionNumber);
        if (warning is not null)
        {
            writer.WriteString("warning", warning);
        }

        writer.WriteStartArray("models");
        for (int i = 0; i < vox.Models.Count; i++)
        {
            IModel model = vox.Models[i];
            writer.WriteStartObject();
            writer.WriteNumber("id", model.Id);
            if (model.Name is null)
            {
                writer.WriteNull("name");
            }
            else
            {
                writer.WriteString("name", model.Name);
            }

            WriteVector(writer, "position", model.Position);
            WriteVector(writer, "size", model.Size);
            writer.WriteNumber("voxels", model.Voxels.Count);
            writer.WriteBoolean("copy", model.IsCopy);
            if (meshes is not null)
            {
                writer.WriteStartObject("mesh");
                writer.WriteNumber("vertices", meshes[i].Vertices);
                writer.WriteNumber("indices", meshes[i].Indices);
                writer.WriteNumber("quads", meshes[i].Quads);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter writer, string name, Vector3 value)
    {
        // Writes a named property, so the writer must be inside an open object when this is
        // called.
        writer.WriteStartArray(name);
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }

    private static void WriteJson(TextWriter stdout, Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposal flushes its last
        // bytes. Buffering also means that a callback that throws prints nothing.
        using (var writer = new Utf8JsonWriter(buffer, JsonOptions))
        {
            write(writer);
        }

        stdout.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>
    /// With "--json" the error goes to stdout as {"error":{"type":...,"message":...}}, so a
    /// consumer parses the same stream on success and failure and looks for the "error" key.
    /// Returns the exit code so callers can return it directly.
    /// </summary>
    private static int Fail(bool json, TextWriter stdout, TextWriter stderr, string type, string message)
    {
        if (json)
        {
            WriteJson(stdout, writer =>
            {
                writer.WriteStartObject();
                writer.WriteStartObject("error");
                writer.WriteString("type", type);
                writer.WriteString("message", message);
                writer.WriteEndObject();
                writer.WriteEndObject();
            });
        }
        else
        {
            stderr.WriteLine($"{type}: {message}");
        }

        return 1;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point from becoming a comma, which would blur with the
    /// separators: (1.5, 0, -2) gives "1.5, 0, -2".
    /// </summary>
    private static string Join(Vector3 value) =>
        string.Join(", ", value.X.ToString(CultureInfo.InvariantCulture), value.Y.ToString(CultureInfo.InvariantCulture), value.Z.ToString(CultureInfo.InvariantCulture));

    // Everything a bad file, a missing file or the plugged-in mesh builder can throw; programming
    // errors of this verb itself (null references and the like) still surface as crashes.
    private static bool IsReportable(Exception e) =>
        e is ArgumentException or global::Plinthwise.InvalidDataException or IndexOutOfRangeException or FormatException
            or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException;
}
