/*
 * Switches scenes by index, name or path and checks what stands in the world before and after. The
 * constructor writes a build list and three scene files, which the static SceneManager then loads
 * into the world that the test has made. LoadScene and ReloadScene are requests carried out at the
 * end of RunFrame, while the Now variants act within the call, and that difference decides whether
 * a fault is thrown to the caller or logged.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public sealed class SceneManagerTests : IDisposable
{
    private readonly World world = new();
    private readonly ContentFolder folder = new();

    public SceneManagerTests()
    {
        // Extra has a file but is left out of the build list, which provides a scene with index
        // -1.
        folder.Write("scenes/build.json", """["Menu", "Levels/Level1"]""")
            .Write("scenes/Menu.json", """{ "objects": [ { "name": "Title", "components": [ { "type": "Probe" } ] } ] }""")
            .Write("scenes/Levels/Level1.json", """{ "objects": [ { "name": "Figure", "components": [ { "type": "Probe" } ] } ] }""")
            .Write("scenes/Extra.json", """{ "objects": [ { "name": "Bonus" } ] }""");
    }

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TheBuildListGivesIndicesNamesAndPaths()
    {
        Assert.Equal(["Menu", "Levels/Level1"], SceneManager.BuildList);
        Assert.Equal(2, SceneManager.SceneCount);
        // A listed scene is found by its full path or by the last part of it, so both spellings of
        // Level1 give 1.
        Assert.Equal((0, 1, 1, -1), (SceneManager.GetBuildIndex("Menu"), SceneManager.GetBuildIndex("Level1"), SceneManager.GetBuildIndex("Levels/Level1"), SceneManager.GetBuildIndex("Extra")));
        Assert.Equal("Levels/Level1", SceneManager.GetScenePath(1));
        // No scene is loaded yet, so the index is -1, the same value that an unlisted scene gets.
        Assert.Equal((-1, ""), (SceneManager.ActiveSceneIndex, SceneManager.ActiveSceneName));
        // Two scenes make 0 and 1 valid, so 2 is the first index refused, and the request itself
        // throws without waiting for a frame.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(2));
        Assert.Contains("The build list (scenes/build.json) has 2 scenes; use an index from 0 to 1.", e.Message, StringComparison.Ordinal);
        var missing = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        Assert.StartsWith("No scene 'Nope': the build list (scenes/build.json) does not hold it and scenes/Nope.json does not exist.", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadsReplaceTheSceneAtTheEndOfTheFrameAndKeepKeptObjects()
    {
        var loaded = new List<string>();
        // Records an entry for each load so that the last assertion can check the order, reloads
        // included.
        world.SceneLoaded += (name, index) => loaded.Add($"{name} {index}");
        SceneManager.LoadSceneNow(0);
        Assert.Equal((0, "Menu"), (SceneManager.ActiveSceneIndex, SceneManager.ActiveSceneName));
        Assert.Equal(1, world.Find("Title")!.GetComponent<Probe>()!.AwakeCalls);
        var music = new SceneObject(world, "Music");
        world.KeepAcrossScenes(music);

        SceneManager.LoadScene("Level1");
        // The request alone changes nothing: Title stands until the frame ends.
        Assert.NotNull(world.Find("Title"));
        world.RunFrame(0.02f);
        Assert.Null(world.Find("Title"));
        var figure = world.Find("Figure")!;
        Assert.Equal((1, "Level1"), (SceneManager.ActiveSceneIndex, SceneManager.ActiveSceneName));

        SceneManager.ReloadScene();
        world.RunFrame(0.02f);
        var again = world.Find("Figure")!;
        // A reload builds new objects instead of resetting the old ones, so the new Figure has had
        // one Awake of its own.
        Assert.NotSame(figure, again);
        Assert.True(figure.IsDestroyed);
        Assert.Equal(1, again.GetComponent<Probe>()!.AwakeCalls);
        Assert.Same(music, world.Find("Music"));
        // Music comes first because it was already there when this Figure was made.
        Assert.Equal(["Music", "Figure"], world.Objects.Select(o => o.Name));

        // A scene outside the build list loads by path, with index -1, and reloads as itself.
        SceneManager.LoadSceneNow("Extra");
        SceneManager.ReloadSceneNow();
        Assert.Equal((-1, "Extra"), (SceneManager.ActiveSceneIndex, SceneManager.ActiveSceneName));
        Assert.Equal(["Menu 0", "Level1 1", "Level1 1", "Extra -1", "Extra -1"], loaded);
    }

    [Fact]
    public void AMalformedSceneFileLeavesTheCurrentSceneStanding()
    {
        folder.Write("scenes/Extra.json", """{ "objects": [ """);
        SceneManager.LoadSceneNow("Menu");

        // A syntax fault surfaces at the request, so the caller can catch it even though the
        // switch would come later.
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Extra"));
        Assert.StartsWith("scenes/Extra.json: not valid JSON", e.Message, StringComparison.Ordinal);
        // Running a frame shows that the refused request left nothing pending.
        world.RunFrame(0.02f);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.NotNull(world.Find("Title"));
    }

    [Fact]
    public void ASceneThatFailsToBuildLeavesTheRunningSceneAsItWasAndLogsTheFault()
    {
        // This is well-formed JSON, so the request accepts it and the unknown type comes to light
        // when the scene is built.
        folder.Write("scenes/Extra.json", """{ "objects": [ { "name": "Bonus", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
        SceneManager.LoadSceneNow("Menu");
        var title = world.Find("Title")!;
        using var log = Log.Record();

        // During play the request is carried out at the end of the frame, where nobody could catch it.
        SceneManager.LoadScene("Extra");
        world.RunFrame(0.02f);

        var error = Assert.Single(log.Errors);
        Assert.Contains("scenes/Extra.json: Bonus: components[0]: unknown type 'NoSuchComponent'", error, StringComparison.Ordinal);
        Assert.Same(title, world.Find("Title"));
        Assert.False(title.IsDestroyed);
        Assert.Null(world.Find("Bonus"));
        Assert.Equal("Menu", SceneManager.ActiveSceneName);

        // Loading at once throws to the caller, and the scene still stands.
        Assert.Throws<ContentException>(() => SceneManager.LoadSceneNow("Extra"));
        Assert.Same(title, world.Find("Title"));
        // Still 1, so Title was neither rebuilt nor woken again by the two failed loads.
        Assert.Equal(1, title.GetComponent<Probe>()!.AwakeCalls);
        world.RunFrame(0.02f);
        Assert.Equal(["Title"], world.Objects.Select(o => o.Name));
    }

    [Theory]
    [InlineData("""{ "scenes": [] }""", "scenes/build.json: the build list is an array of scene names")]
    [InlineData("""["Menu", 3, "Menu"]""", "scenes/build.json: [1]: expected a scene name, not Number\nscenes/build.json: [2]: 'Menu' is listed twice")]
    public void AFaultyBuildListIsNamed(string list, string expected)
    {
        folder.Write("scenes/build.json", list);
        // Clears cached content so that a build list read earlier cannot stand in for the one just
        // written.
        Resources.ClearCache();
        var e = Assert.Throws<ContentException>(() => SceneManager.SceneCount);
        // The second case expects two faults on separate lines, joined by the platform's line
        // ending, so \n is replaced to match.
        Assert.StartsWith(expected.Replace("\n", Environment.NewLine, StringComparison.Ordinal), e.Message, StringComparison.Ordinal);
    }
}
