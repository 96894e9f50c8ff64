/*
 * Counts Awake calls across its instances in one static field, which nothing here resets.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public sealed class WakeCounter : Component
{
    public static int Awakes;

    protected internal override void Awake() => Awakes++;
}
