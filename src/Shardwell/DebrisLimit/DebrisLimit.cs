using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The debris pieces of a world in the order destruction threw them (loose cubes, carved and
/// collapsed pieces) and, when <see cref="Limit"/> is set, the rule that keeps their number near
/// it: above the limit the oldest pieces that have settled (their body asleep) fade out and go
/// (<see cref="DebrisFade"/>). A piece still moving is never taken, however old; it waits until
/// it rests. Off (0) by default, and then no piece is ever removed.
/// </summary>
public sealed class DebrisLimit : WorldSystem
{
    private readonly List<SceneObject> pieces = [];
    private int limit;
    private int compactAt = 64;

    /// <summary>Most debris pieces kept before the oldest settled ones fade out; 0 for no limit. Default 0.</summary>
    public int Limit
    {
        get => limit;
        set => limit = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A debris limit is a number of pieces, 0 for none.");
    }

    /// <summary>Pieces in the scene now, fading ones included.</summary>
    public int Count
    {
        get
        {
            Compact();
            return pieces.Count;
        }
    }

    /// <summary>Pieces fading out now.</summary>
    public int Fading { get; private set; }

    /// <summary>Notes a piece destruction just threw off (the newest).</summary>
    public void Add(SceneObject piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        pieces.Add(piece);
        if (pieces.Count >= compactAt)
        {
            // Pieces destroyed some other way (a reset, a new scene) leave the list now and then.
            Compact();
            compactAt = Math.Max(64, pieces.Count * 2);
        }
    }

    protected override void EndFrame()
    {
        if (limit == 0 || pieces.Count <= limit)
        {
            return;
        }

        Compact();
        var over = pieces.Count - Fading - limit;
        for (var i = 0; i < pieces.Count && over > 0; i++)
        {
            var piece = pieces[i];
            if (piece.GetComponent<DebrisFade>() is null && Settled(piece))
            {
                piece.AddComponent<DebrisFade>();
                Fading++;
                over--;
            }
        }
    }

    // Asleep on the ground (or on other debris), shown, and not already going.
    private static bool Settled(SceneObject piece) =>
        piece.ActiveInHierarchy && piece.GetComponent<RigidBody>() is { IsSleeping: true };

    private void Compact()
    {
        var kept = 0;
        var fading = 0;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.IsDestroyed)
            {
                continue;
            }

            if (piece.GetComponent<DebrisFade>() is not null)
            {
                fading++;
            }

            pieces[kept++] = piece;
        }

        pieces.RemoveRange(kept, pieces.Count - kept);
        Fading = fading;
    }
}
