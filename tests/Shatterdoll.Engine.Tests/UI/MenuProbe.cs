namespace Shatterdoll.Engine.Tests.UI;

/// <summary>A menu component that records the calls its widgets make.</summary>
public sealed class MenuProbe : Component
{
    public readonly List<string> calls = [];

    public void Toggle() => calls.Add("Toggle");

    public void Load(int index) => calls.Add($"Load {index}");

    public void MusicChanged(bool on) => calls.Add($"Music {on}");
}
