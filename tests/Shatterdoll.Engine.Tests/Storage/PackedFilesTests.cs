/*
 * Exercises PackedFiles, static code that reads files below a content root by relative path,
 * against a real folder on disk. The constructor writes a small content tree plus one file beside
 * it, then points PackedFiles at the tree, and xUnit runs it again before every test. Tests then
 * read directly, or start a request and pass it through Completed, which waits for the worker. The
 * cases fall into three outcomes: a file is read, is reported as not found, or its path is refused
 * with an ArgumentException.
 */
using System.Text;

namespace Shatterdoll.Engine.Tests.Storage;

public sealed class PackedFilesTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// The root is a subfolder of the temporary folder, not the folder itself, so that there is a
    /// place outside the root for tests to aim at.
    /// </summary>
    private readonly string content;

    public PackedFilesTests()
    {
        content = Path.Combine(folder.FullPath, "content");
        folder.Write("content/models/Figure/torso.vox", "VOX ");
        folder.Write("content/models/Figure/torso_0.txt", "0 0 0\n1 1 1\n");
        // Lands beside content, so "../secret.txt" names a file that really exists. A refusal in
        // these tests therefore cannot be confused with a file that is merely absent.
        folder.Write("secret.txt", "outside");
        // The root is static state, so a later Initialise replaces it for the whole class, as the
        // linked-folder test does.
        PackedFiles.Initialise(content);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Reads_bytes_and_text_of_a_packed_file()
    {
        Assert.True(PackedFiles.IsInitialised);
        Assert.Equal(content, PackedFiles.Root);
        Assert.True(PackedFiles.Exists("models/Figure/torso.vox"));
        Assert.Equal("VOX "u8.ToArray(), PackedFiles.ReadAllBytes("models/Figure/torso.vox"));
        Assert.Equal("0 0 0\n1 1 1\n", PackedFiles.ReadAllText("models/Figure/torso_0.txt"));
        // A leading "./" and a doubled slash are tolerated and lead to the same file; only ".."
        // steps and the like are refused.
        Assert.Equal("0 0 0\n1 1 1\n", PackedFiles.ReadAllText("./models//Figure/torso_0.txt"));
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_text()
    {
        // Written after Initialise, so this passes only if files are looked up on disk when read,
        // not listed once at start.
        File.WriteAllBytes(Path.Combine(content, "bom.txt"), [.. Encoding.UTF8.Preamble, .. "caf\u00e9"u8.ToArray()]);

        Assert.Equal("caf\u00e9", PackedFiles.ReadAllText("bom.txt"));
        var request = Completed(PackedFiles.Request("bom.txt"));
        Assert.Equal("caf\u00e9", request.Text);
    }

    /// <summary>
    /// The last case is a folder that exists: Exists answers for files only, and reading a folder
    /// counts as not found, not as a refused path.
    /// </summary>
    [Theory]
    [InlineData("models/Figure/missing.vox")]
    [InlineData("nowhere/at/all.vox")]
    [InlineData("models/Figure")]
    public void A_missing_file_is_not_found_and_named(string path)
    {
        Assert.False(PackedFiles.Exists(path));
        var ex = Assert.Throws<FileNotFoundException>(() => PackedFiles.ReadAllBytes(path));
        Assert.Contains($"\"{path}\"", ex.Message, StringComparison.Ordinal);
        Assert.Throws<FileNotFoundException>(() => PackedFiles.ReadAllText(path));
    }

    /// <summary>
    /// The rule is stricter than where a path ends up: "models/Figure/../torso.vox" resolves to
    /// models/torso.vox, inside the root, and is still refused. Backslashes, drive letters and
    /// colons are listed for all systems, including those where they are legal in file names. The
    /// empty path and "." name the root folder itself, not a file in it.
    /// </summary>
    public static TheoryData<string> EscapingPaths => new()
    {
        { "/etc/passwd" },
        { "../secret.txt" },
        { "a/../../secret.txt" },
        { "models/../../secret.txt" },
        { "models/Figure/../torso.vox" },
        { ".." },
        { "models\\Figure\\torso.vox" },
        { "..\\secret.txt" },
        { "C:/Windows/win.ini" },
        { "c:secret.txt" },
        { "models/torso.vox:stream" },
        { "//server/share/file" },
        { "" },
        { "." },
        { "models/\0.vox" },
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void A_path_that_leaves_the_content_folder_is_refused(string path)
    {
        Assert.False(PackedFiles.Exists(path));

        // Request must throw here, on the calling thread, just as the direct reads do. A refused
        // path never becomes a request that fails later on a worker.
        foreach (var read in new Action[]
        {
            () => PackedFiles.ReadAllBytes(path),
            () => PackedFiles.ReadAllText(path),
            () => PackedFiles.Request(path),
        })
        {
            var ex = Assert.Throws<ArgumentException>(read);
            Assert.StartsWith($"Packed file path \"{path}\" must stay inside the content folder: ", ex.Message, StringComparison.Ordinal);
            Assert.Equal("path", ex.ParamName);
        }
    }

    [Fact]
    public void Refused_paths_log_nothing_when_only_tested()
    {
        using var log = Log.Record();

        // Exists turns a refusal into a plain false, so callers may probe any path without filling
        // the log.
        Assert.False(PackedFiles.Exists("../secret.txt"));

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_link_that_leads_out_of_the_folder_is_refused_and_one_that_stays_inside_is_followed()
    {
        // The first link doubles as the check that links can be created at all, which is why the
        // results of the later TryLink calls are not looked at.
        if (!TryLink(Path.Combine(content, "escape"), folder.FullPath, directory: true))
        {
            return;
        }

        TryLink(Path.Combine(content, "secret-link.txt"), folder["secret.txt"], directory: false);
        TryLink(Path.Combine(content, "figure"), Path.Combine(content, "models/Figure"), directory: true);
        // A relative target counts from the folder holding the link: from content/models, "../.."
        // climbs to the folder that holds secret.txt.
        TryLink(Path.Combine(content, "models/up"), "../..", directory: true);

        Assert.False(PackedFiles.Exists("escape/secret.txt"));
        Assert.False(PackedFiles.Exists("models/up/secret.txt"));
        Assert.False(PackedFiles.Exists("secret-link.txt"));
        var ex = Assert.Throws<ArgumentException>(() => PackedFiles.ReadAllText("escape/secret.txt"));
        Assert.Contains("link outside the folder", ex.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => PackedFiles.ReadAllText("secret-link.txt"));

        Assert.Equal("VOX "u8.ToArray(), PackedFiles.ReadAllBytes("figure/torso.vox"));
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_still_reads()
    {
        var linked = folder["linked-content"];
        if (!TryLink(linked, content, directory: true))
        {
            return;
        }

        // Here the root itself is a link. A check that resolved the links of a file but not those
        // of the root would find every file outside it.
        PackedFiles.Initialise(linked);

        Assert.Equal("VOX "u8.ToArray(), PackedFiles.ReadAllBytes("models/Figure/torso.vox"));
        Assert.False(PackedFiles.Exists("../secret.txt"));
    }

    [Fact]
    public void A_request_completes_on_a_worker_with_the_file_or_a_not_found_result()
    {
        var found = Completed(PackedFiles.Request("models/Figure/torso_0.txt"));
        // Only torso_0.txt was written, so this request ends as NotFound; Wait returns normally
        // and the failure is read from the result.
        var missing = Completed(PackedFiles.Request("models/Figure/torso_1.txt"));

        Assert.Equal(PackedFileResult.Success, found.Result);
        Assert.True(found.Succeeded);
        Assert.Equal("0 0 0\n1 1 1\n"u8.ToArray(), found.Bytes);
        Assert.Equal("0 0 0\n1 1 1\n", found.Text);
        Assert.Null(found.Error);

        Assert.Equal(PackedFileResult.NotFound, missing.Result);
        Assert.False(missing.Succeeded);
        Assert.Null(missing.Bytes);
        Assert.Null(missing.Text);
        Assert.Contains("\"models/Figure/torso_1.txt\" not found", missing.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Results_of_a_request_are_refused_until_it_is_done()
    {
        // A request nobody has run stands for one whose worker is still reading.
        var request = new PackedFileRequest("models/Figure/torso.vox");

        Assert.False(request.IsDone);
        Assert.Equal(PackedFileResult.InProgress, request.Result);
        // Result and Error may be read at any time, while Bytes and Text throw until the request
        // is done, so unfinished data cannot be taken for an empty file.
        Assert.Null(request.Error);
        Assert.Throws<InvalidOperationException>(() => request.Bytes);
        Assert.Throws<InvalidOperationException>(() => request.Text);
    }

    [Fact]
    public void A_missing_content_folder_is_reported_when_initialising()
    {
        var ex = Assert.Throws<DirectoryNotFoundException>(() => PackedFiles.Initialise(folder["no-content"]));

        Assert.Contains(folder["no-content"], ex.Message, StringComparison.Ordinal);
    }

    private static PackedFileRequest Completed(PackedFileRequest request)
    {
        request.Wait();
        Assert.True(request.IsDone, "a request waited for is done");
        return request;
    }

    // Creating links needs a privilege on some systems; the link tests then have nothing to check.
    private static bool TryLink(string link, string target, bool directory)
    {
        // Only the two exception types that mean the system refused the link give false; anything
        // else escapes and fails the test.
        try
        {
            if (directory)
            {
                Directory.CreateSymbolicLink(link, target);
            }
            else
            {
                File.CreateSymbolicLink(link, target);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
