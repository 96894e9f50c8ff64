/*
 * Covers how UI components call into other components and how a panel slides. Calls saved with a
 * button or toggle are checked twice, once through copying an object and once through loading a
 * scene from JSON and tapping its widgets. MenuProbe stands at the receiving end and records each
 * call as text in its calls list. The animator test steps the world by fixed times and reads the
 * panel's position.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.UI;

public class EventTests
{
    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target_and_drops_code_listeners()
    {
        using var world = new World();
        var template = new SceneObject(world, "Entry");
        var menu = template.AddComponent<MenuProbe>();
        var button = template.AddComponent<Button>();
        // A persistent call is data belonging to the button and is copied with it; a listener
        // added in code lives only on the instance it was added to.
        button.onClick.SetPersistentCalls([new EngineEventCall(menu, typeof(MenuProbe).GetMethod(nameof(MenuProbe.Toggle))!, EngineEventCallMode.NoArguments, null)]);
        var codeClicks = 0;
        button.onClick.AddListener(() => codeClicks++);

        // Target and button sit on the same object, so the copied call must be redirected to the
        // copy's own MenuProbe. If it kept the old target, the template's menu would record the
        // click instead.
        var copy = world.Instantiate(template);
        copy.GetComponent<Button>()!.SimulateClick();

        Assert.Equal(["Toggle"], copy.GetComponent<MenuProbe>()!.calls);
        Assert.Empty(menu.calls);
        Assert.Equal(0, codeClicks);
        Assert.Equal(0, copy.GetComponent<Button>()!.onClick.ListenerCount);
        Assert.Same(copy.GetComponent<MenuProbe>(), copy.GetComponent<Button>()!.onClick.GetPersistentTarget(0));
        button.SimulateClick();
        Assert.Equal(["Toggle"], menu.calls);
        Assert.Equal(1, codeClicks);
    }

    [Fact]
    public void A_menu_document_binds_clicks_toggles_sprites_and_clips()
    {
        using var folder = new Content.ContentFolder();
        // Creates the folders with empty files first; the next two lines replace them with real
        // image and sound bytes.
        folder.Write("images/Weapons/Images/Axe.png", string.Empty).Write("sounds/ButtonClick.wav", string.Empty);
        File.WriteAllBytes(Path.Combine(folder.Root, "images/Weapons/Images/Axe.png"), TestPng.Bytes(40, 20));
        // One channel at 1000 samples a second and 16 bits: 200 bytes are 100 samples, hence the
        // clip length of 0.1 seconds checked at the end.
        File.WriteAllBytes(Path.Combine(folder.Root, "sounds/ButtonClick.wav"), Audio.SoundFiles.Wav(1, 1000, 16, new byte[200]));
        var script = new ScriptedInput();
        using var world = new World();
        world.AddSystem(new InputSystem(script));
        world.AddSystem(new AudioSystem(new NullAudioDevice()));

        var roots = ContentLoader.LoadScene(world, """
            { "objects": [
              { "name": "Menu", "components": [ { "type": "MenuProbe" }, { "type": "Canvas" },
                                                { "type": "AudioSource", "settings": { "clip": "ButtonClick", "playOnAwake": false } } ],
                "children": [
                  { "name": "Level3", "components": [
                      { "type": "UiRect", "settings": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 100] } },
                      { "type": "Image", "settings": { "sprite": "Weapons/Images/Axe", "preserveAspect": true } },
                      { "type": "Button", "settings": { "onClick": [ { "target": "Menu", "component": "MenuProbe", "method": "Load", "argument": 3 } ] } } ] },
                  { "name": "Music", "components": [
                      { "type": "UiRect", "settings": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [0, 200], "sizeDelta": [50, 50] } },
                      { "type": "Image" },
                      { "type": "Toggle", "settings": { "isOn": false, "onValueChanged": [ { "target": "Menu", "component": "MenuProbe", "method": "MusicChanged" } ] } } ] } ] }
            ] }
            """);
        world.RunFrame(0.02f);
        var menu = roots[0].GetComponent<MenuProbe>()!;

        // The first point lies in Level3, which covers 200 × 100 from the origin, the second in
        // Music, which covers 50 × 50 from (0, 200). Press and release each get a frame of their
        // own.
        foreach (var p in new[] { new Vector2(20, 20), new Vector2(20, 220) })
        {
            script.Press(0, p);
            world.RunFrame(0.02f);
            script.Release(0);
            world.RunFrame(0.02f);
        }

        // Load receives the argument fixed in the document, while MusicChanged receives the
        // toggle's new value: it starts off, so one tap gives True.
        Assert.Equal(["Load 3", "Music True"], menu.calls);
        Assert.Equal("Axe", roots[0].Node.Find("Level3")!.SceneObject.GetComponent<Image>()!.sprite!.Name);
        Assert.Equal(0.1f, roots[0].GetComponent<AudioSource>()!.clip!.Length, 5);
    }

    [Fact]
    public void Animator_slides_the_panel_over_its_duration()
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("Panel", 0, 100, 300, 400);
        var animator = panel.AddComponent<UiAnimator>();
        animator.closedOffset = new Vector2(-300, 0);
        ui.World.RunFrame(0.02f);
        // The offset is added to the place where the panel was laid out: (0, 100) + (-300, 0).
        Assert.Equal(new Vector2(-300, 100), panel.GetComponent<UiRect>()!.anchoredPosition);

        // A panel that wakes closed sits at its closed offset at once.
        var other = ui.Widget("Other", 50, 0, 10, 10);
        // Switched off before the animator is added, so that it wakes only once closedOffset is
        // set. No frame runs before the check: 50 - 300 = -250.
        other.SetActive(false);
        other.AddComponent<UiAnimator>().closedOffset = new Vector2(-300, 0);
        other.SetActive(true);
        Assert.Equal(new Vector2(-250, 0), other.GetComponent<UiRect>()!.anchoredPosition);

        animator.SetBool("IsOpen", true);
        // Five steps of 0.025 seconds reach half way, so the full slide takes 0.25 seconds, and
        // half of the -300 offset is left.
        ui.World.RunFor(0.125f, 0.025f);
        Assert.Equal(0.5f, animator.Progress, 3);
        Assert.Equal(-150f, panel.GetComponent<UiRect>()!.anchoredPosition.X, 2);
        // The total is now 0.275 seconds, past the end, and progress must stop at exactly 1.
        ui.World.RunFor(0.15f, 0.025f);
        Assert.Equal(1f, animator.Progress);
        Assert.Equal(new Vector2(0, 100), panel.GetComponent<UiRect>()!.anchoredPosition);
        Assert.True(animator.GetBool("IsOpen"));
        // A parameter that was never set reads as false instead of throwing.
        Assert.False(animator.GetBool("Unknown"));

        animator.SetBool("IsOpen", false);
        ui.World.RunFor(0.3f, 0.025f);
        Assert.Equal(new Vector2(-300, 100), panel.GetComponent<UiRect>()!.anchoredPosition);
    }
}
