using System.Numerics;

namespace Shatterdoll.Engine.Tests.UI;

public class EventTests
{
    internal sealed class Menu : Component
    {
        public readonly List<string> calls = [];

        public void Toggle() => calls.Add("Toggle");

        public void Load(int index) => calls.Add($"Load {index}");

        public void MusicChanged(bool on) => calls.Add($"Music {on}");

        public void Broken() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Bindings_call_methods_by_name_with_fixed_or_event_arguments()
    {
        using var world = new World();
        var menu = new SceneObject(world, "Menu").AddComponent<Menu>();
        var click = new UiEvent();
        click.Bind(menu, "Toggle");
        click.Bind(menu, "Load", "3");
        var changed = new UiEvent<bool>();
        changed.Bind(menu, "MusicChanged");
        changed.Bind(menu, "Toggle");

        click.Invoke();
        changed.Invoke(false);

        Assert.Equal(["Toggle", "Load 3", "Music False", "Toggle"], menu.calls);
    }

    [Fact]
    public void Broken_bindings_and_listeners_are_logged_and_the_rest_still_run()
    {
        using var world = new World();
        var menu = new SceneObject(world, "Menu").AddComponent<Menu>();
        var click = new UiEvent();
        click.Bind(menu, "Missing");
        click.Bind(menu, "Load", "three");
        click.Bind(menu, "Broken");
        click.AddListener(() => throw new InvalidOperationException("listener"));
        click.Bind(menu, "Toggle");
        using var log = Log.Record();

        click.Invoke();
        click.Invoke();

        Assert.Equal(["Toggle", "Toggle"], menu.calls);
        // Unresolvable bindings are reported once; failures of calls that ran, every time.
        Assert.Single(log.Errors, e => e.Contains("no method Missing"));
        Assert.Single(log.Errors, e => e.Contains("\"three\""));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("boom")));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("listener")));
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target_and_drops_code_listeners()
    {
        using var world = new World();
        var template = new SceneObject(world, "Entry");
        var menu = template.AddComponent<Menu>();
        var button = template.AddComponent<Button>();
        button.onClick.Bind(menu, "Toggle");
        var codeClicks = 0;
        button.onClick.AddListener(() => codeClicks++);

        var copy = world.Instantiate(template);
        copy.GetComponent<Button>()!.SimulateClick();

        Assert.Equal(["Toggle"], copy.GetComponent<Menu>()!.calls);
        Assert.Empty(menu.calls);
        Assert.Equal(0, codeClicks);
        Assert.Equal(0, copy.GetComponent<Button>()!.onClick.ListenerCount);
        button.SimulateClick();
        Assert.Equal(["Toggle"], menu.calls);
        Assert.Equal(1, codeClicks);
    }

    [Fact]
    public void Animator_slides_the_panel_over_its_duration()
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("Panel", 0, 100, 300, 400);
        var animator = panel.AddComponent<UiAnimator>();
        animator.closedOffset = new Vector2(-300, 0);
        ui.World.RunFrame(0.02f);
        Assert.Equal(new Vector2(-300, 100), panel.GetComponent<UiRect>()!.anchoredPosition);

        // A panel that wakes closed sits at its closed offset at once.
        var other = ui.Widget("Other", 50, 0, 10, 10);
        other.SetActive(false);
        other.AddComponent<UiAnimator>().closedOffset = new Vector2(-300, 0);
        other.SetActive(true);
        Assert.Equal(new Vector2(-250, 0), other.GetComponent<UiRect>()!.anchoredPosition);

        animator.SetBool("IsOpen", true);
        ui.World.RunFor(0.125f, 0.025f);
        Assert.Equal(0.5f, animator.Progress, 3);
        Assert.Equal(-150f, panel.GetComponent<UiRect>()!.anchoredPosition.X, 2);
        ui.World.RunFor(0.15f, 0.025f);
        Assert.Equal(1f, animator.Progress);
        Assert.Equal(new Vector2(0, 100), panel.GetComponent<UiRect>()!.anchoredPosition);
        Assert.True(animator.GetBool("IsOpen"));
        Assert.False(animator.GetBool("Unknown"));

        animator.SetBool("IsOpen", false);
        ui.World.RunFor(0.3f, 0.025f);
        Assert.Equal(new Vector2(-300, 100), panel.GetComponent<UiRect>()!.anchoredPosition);
    }
}
