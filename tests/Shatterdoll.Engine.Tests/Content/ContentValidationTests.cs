/*
 * Runs ContentValidator over a folder with one fault each in a template, the scene list and a
 * scene, and compares the whole report. It also checks that validation wakes no component and
 * leaves the current world as it was.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public sealed class ContentValidationTests
{
    [Fact]
    public void EveryFaultOfAFolderIsReportedAndNothingWakes()
    {
        using var folder = new ContentFolder();
        // The faults are the misspelt type Crat, the missing scene Gone and the missing child
        // torso. Barrel is valid and must not be reported.
        folder.Write("templates/Props/Crate.json", """{ "name": "Crate", "components": [ { "type": "WakeCounter" }, { "type": "Crat" } ] }""")
            .Write("templates/Props/Barrel.json", """{ "name": "Barrel", "components": [ { "type": "WakeCounter" } ] }""")
            .Write("scenes/build.json", """["Level1", "Gone"]""")
            .Write("scenes/Level1.json", """
                { "objects": [
                  { "name": "Figure", "components": [ { "type": "WakeCounter" }, { "type": "Probe", "settings": { "peer": { "ref": "Figure/torso" } } } ] },
                  { "template": "Props/Barrel" }
                ] }
                """);
        var outer = new World();
        try
        {
            // The counter is static and may hold a count from elsewhere, so it is reset before the
            // run.
            WakeCounter.Awakes = 0;
            var faults = new ContentValidator([typeof(ContentValidationTests).Assembly]).Validate(folder.Root);

            // Compares the order too: templates, then the scene list, then scenes. Indexes count
            // from zero, so components[1] is the second one.
            Assert.Equal(
                [
                    "templates/Props/Crate.json: Crate: components[1]: unknown type 'Crat'",
                    "scenes/build.json: [1]: no scene 'Gone' (scenes/Gone.json does not exist)",
                    "scenes/Level1.json: Figure: Probe.peer: no object at 'Figure/torso': 'Figure' has no child 'torso'",
                ],
                faults);
            Assert.Equal(0, WakeCounter.Awakes);
            Assert.Same(outer, World.Current);
        }
        finally
        {
            outer.Dispose();
        }
    }
}
