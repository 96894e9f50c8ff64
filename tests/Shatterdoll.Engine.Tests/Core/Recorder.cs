/*
 * Turns hook calls into text entries of the form "label.Hook", so that tests can compare the order
 * of calls as a plain list. Instances share one static journal, which shows how the hooks of
 * different objects interleave. It outlives the world that filled it, so a test has to clear it
 * before relying on its contents.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal, tagged with its label.</summary>
internal sealed class Recorder : Component
{
    public static readonly List<string> Journal = [];

    /// <summary>
    /// Hooks that run inside AddComponent see this default, since a caller can set the label only
    /// afterwards.
    /// </summary>
    public string label = "r";

    protected internal override void Awake() => Journal.Add($"{label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{label}.Start");

    protected internal override void FixedUpdate() => Journal.Add($"{label}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{label}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{label}.OnDestroy");

    protected internal override void OnApplicationQuit() => Journal.Add($"{label}.OnApplicationQuit");
}
