/*
 * Defines the component and value types that content tests name in their JSON documents. Probe has
 * settings of many kinds and records what it saw when it woke, so tests can check both the values
 * and the moment they were set. Emitter holds events and Receiver notes the calls that reach it,
 * so an event can be followed from one to the other.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public enum Shape
{
    Cube,
    Sphere,
}

/// <summary>
/// The values are separate bits, so they can be combined: Left and Top together are 5.
/// </summary>
[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

[Serializable]
public sealed class Tuning
{
    public float strength = 1f;
    public int steps = 3;
    public Vector3 offset;
    public SceneObject? owner;
    public Tuning? inner;
}

[Serializable]
public struct Range2
{
    public float min;
    public float max;
}

/// <summary>Carries a setting of every kind documents can write.</summary>
public sealed class Probe : Component
{
    public float speed = 1f;
    public int count;
    public bool flag;
    public string? label;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Color hexTint;
    public Shape shape;
    public Sides sides;
    public Sides moreSides;
    public List<int>? numbers;
    public float[]? weights;
    public Tuning tuning = new();
    public Range2 range = new() { min = -1f, max = 1f };
    public List<Tuning>? tunings;
    public float? maybe;
    public SceneObject? target;
    public Node? anchor;
    public Probe? peer;
    public List<Probe?>? peers;
    public SceneObject? prefab;
    public Action? callback;

    /// <summary>
    /// Marked so that copying a Probe leaves this field out, unlike the plain fields above.
    /// </summary>
    [NotCopied]
    public int hidden;

    private int secret;

    public float Power { get; set; } = 5f;

    /// <summary>
    /// Keeps the peer as it was when Awake ran; a peer assigned later shows in the field but not
    /// here.
    /// </summary>
    public Probe? PeerAtAwake { get; private set; }

    public int AwakeCalls { get; private set; }

    /// <summary>
    /// Reads 0 until Awake has run on this instance and 1 afterwards.
    /// </summary>
    public int Secret => secret;

    protected internal override void Awake()
    {
        AwakeCalls++;
        PeerAtAwake = peer;
        secret = 1;
    }
}

/// <summary>Journals the calls that event listeners make.</summary>
public sealed class Receiver : Component
{
    public readonly List<string> calls = [];

    public void Ping() => calls.Add("Ping");

    public void Take(float v) => calls.Add($"Take {v}");

    public void At(Vector3 p, float s) => calls.Add($"At {p.X},{p.Y},{p.Z} {s}");

    public void Say(string text) => calls.Add($"Say {text}");

    /// <summary>
    /// Returns a value and adds nothing to the journal, so a call to it as a listener leaves no
    /// trace there.
    /// </summary>
    public int Count() => calls.Count;

    /// <summary>
    /// Throws so that tests can see how an event deals with a listener that fails.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("listener broke");
}

/// <summary>Carries events of each arity.</summary>
public sealed class Emitter : Component
{
    public EngineEvent onPing = new();
    public EngineEvent<float> onValue = new();
    public EngineEvent<Vector3, float> onPoint = new();
    public EngineEvent<int, int, int> onThree = new();
}

public abstract class AbstractPart : Component
{
}
