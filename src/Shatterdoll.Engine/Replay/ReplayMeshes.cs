using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// The mesh versions recorded frames drew, one slot each. A slot keeps the arrays the mesh held
/// at that version (a mesh that is changed gets new arrays, so keeping the old ones keeps that
/// version as it looked; <see cref="Mesh.IsKept"/> asks producers that reuse arrays not to).
/// A slot is freed once no frame in the buffer uses it any more.
/// </summary>
internal sealed class ReplayMeshes
{
    private readonly List<Entry?> slots = [];
    private readonly Stack<int> free = [];
    private readonly Dictionary<Mesh, int> latest = [];
    private Mesh? lastMesh;
    private int lastVersion;
    private int lastSlot;

    /// <summary>Mesh versions held.</summary>
    public int Count => latest.Count + superseded;

    private int superseded;

    /// <summary>The slot of the mesh as it is now, made the first time this version is seen; <paramref name="frame"/> marks it used.</summary>
    public int Acquire(Mesh mesh, int frame)
    {
        if (ReferenceEquals(mesh, lastMesh) && mesh.Version == lastVersion)
        {
            slots[lastSlot]!.LastFrame = frame;
            return lastSlot;
        }

        if (latest.TryGetValue(mesh, out var slot))
        {
            var known = slots[slot]!;
            if (known.Version == mesh.Version)
            {
                known.LastFrame = frame;
                Remember(mesh, slot);
                return slot;
            }

            // The mesh moved on: the old version stays, drawn from the arrays it kept.
            known.Superseded = true;
            superseded++;
            latest.Remove(mesh);
        }

        var entry = new Entry(mesh, frame);
        mesh.Keep();
        if (free.TryPop(out slot))
        {
            slots[slot] = entry;
        }
        else
        {
            slot = slots.Count;
            slots.Add(entry);
        }

        latest[mesh] = slot;
        Remember(mesh, slot);
        return slot;
    }

    /// <summary>The mesh to draw for a slot: the live one while it is unchanged, else the kept version.</summary>
    public Mesh MeshOf(int slot)
    {
        var e = slots[slot] ?? throw new InvalidOperationException($"Mesh slot {slot} has been released.");
        return e.Drawable();
    }

    /// <summary>Frees every version no frame from <paramref name="oldestFrame"/> on uses.</summary>
    public void ReleaseUnusedBefore(int oldestFrame)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var e = slots[i];
            if (e is null || e.LastFrame >= oldestFrame)
            {
                continue;
            }

            if (e.Superseded)
            {
                superseded--;
            }
            else
            {
                latest.Remove(e.Live);
            }

            e.Live.Release();
            slots[i] = null;
            free.Push(i);
            if (lastSlot == i)
            {
                lastMesh = null;
            }
        }
    }

    /// <summary>
    /// Bytes held only for the replay: versions that are not what was drawn in the newest frame
    /// (older versions, and meshes no longer drawn at all).
    /// </summary>
    public long KeptBytes(int newestFrame)
    {
        long bytes = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is { } e && (e.Superseded || e.LastFrame < newestFrame))
            {
                bytes += e.Bytes;
            }
        }

        return bytes;
    }

    public void Clear() => ReleaseUnusedBefore(int.MaxValue);

    private void Remember(Mesh mesh, int slot)
    {
        lastMesh = mesh;
        lastVersion = mesh.Version;
        lastSlot = slot;
    }

    private sealed class Entry(Mesh mesh, int frame)
    {
        private readonly Vector3[] vertices = mesh.Vertices;
        private readonly Vector3[] normals = mesh.Normals;
        private readonly Color[] colors = mesh.Colors;
        private readonly Vector2[] uv = mesh.Uv;
        private readonly int[] triangles = mesh.Triangles;
        private readonly Bounds bounds = mesh.Bounds;
        private readonly IndexFormat format = mesh.IndexFormat;
        private Mesh? frozen;

        public Mesh Live { get; } = mesh;

        public int Version { get; } = mesh.Version;

        public long Bytes { get; } = mesh.ArrayBytes;

        public int LastFrame { get; set; } = frame;

        public bool Superseded { get; set; }

        public Mesh Drawable()
        {
            if (Live.Version == Version && ReferenceEquals(Live.Vertices, vertices))
            {
                return Live;
            }

            return frozen ??= Mesh.Frozen(Live.Name, vertices, normals, colors, uv, triangles, bounds, format);
        }
    }
}
