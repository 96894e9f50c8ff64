/*
 * Turns calls into text entries in one list, in call order, so a test can compare arguments and
 * sequence; Count and Fail add no entry, and Fail throws instead.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

/// <summary>Journals the calls that event listeners make.</summary>
public sealed class Receiver : Component
{
    public readonly List<string> calls = [];

    public void Ping() => calls.Add("Ping");

    public void Take(float v) => calls.Add($"Take {v}");

    public void At(Vector3 p, float s) => calls.Add($"At {p.X},{p.Y},{p.Z} {s}");

    public void Say(string text) => calls.Add($"Say {text}");

    public int Count() => calls.Count;

    public void Fail() => throw new InvalidOperationException("listener broke");
}
