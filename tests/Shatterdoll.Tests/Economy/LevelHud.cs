using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Economy;

/// <summary>Level 1 as the game ships it, with the HUD and weapon menu, on a fresh economy.</summary>
internal sealed class LevelHud : IDisposable
{
    public LevelHud(int balance = 0)
    {
        Economy = new EconomyScope();
        if (balance > 0)
        {
            Economy.StoreBalance(balance);
        }

        Game = new GameContent();
        SceneManager.LoadSceneNow("Level1");
        Run(0.1f);
    }

    public EconomyScope Economy { get; }

    public GameContent Game { get; }

    public World World => Game.World;

    public VirtualGoodsManager Manager => VirtualGoodsManager.Instance!;

    public WeaponSelectionMenu Menu => World.FindObjectOfType<WeaponSelectionMenu>()!;

    public ShowContentMenu Pages => World.FindObjectOfType<ShowContentMenu>()!;

    /// <summary>The entries of one weapon group, in the order listed.</summary>
    public IReadOnlyList<SceneObject> Group(string column) =>
        [.. World.Find($"Hud/WeaponMenu/Panel/WeaponContent/{column}/Viewport/Content")!.Node.Children.Select(n => n.SceneObject)];

    public SceneObject Entry(string name) =>
        new[] { "Melee", "Guns", "Explosives" }.SelectMany(Group).Single(e => e.Name == WeaponSelectionMenuGenerator.EntryName(name));

    public static UnlockButton? UnlockOf(SceneObject entry) => entry.GetComponentInChildren<UnlockButton>(includeInactive: true);

    /// <summary>Opens the panel with Tab and lets it slide in.</summary>
    public void Open()
    {
        Assert.False(Menu.IsOpen);
        Game.Script.PressKey(Key.Tab);
        World.RunFrame(0.02f);
        Game.Script.ReleaseKey(Key.Tab);
        Run(0.4f);
        Assert.True(Menu.IsOpen);
    }

    /// <summary>Scrolls the entry's group so that the entry is at the top of the view, as the wheel would.</summary>
    public void Reveal(SceneObject entry)
    {
        entry.GetComponentInParent<UiScrollView>()!.ScrollTo(entry.GetComponent<UiRect>()!.anchoredPosition.Y - 8f);
        World.RunFrame(0.02f);
    }

    public void Tap(SceneObject widget) => Game.Tap(widget.GetComponent<UiSelectable>()!);

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            World.RunFrame(0.02f);
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        Economy.Dispose();
    }
}
