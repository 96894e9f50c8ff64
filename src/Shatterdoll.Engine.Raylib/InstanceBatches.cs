using System.Numerics;
using System.Runtime.InteropServices;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Single-colour copies of a shared mesh (debris cubes), gathered per frame into one list of
/// model matrices per shared mesh, material and shadow setting, so each group is one instanced
/// draw. The lists are kept between frames: gathering allocates nothing once they have grown.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly List<Batch> batches = [];
    private int used;

    /// <summary>Groups in use this frame.</summary>
    public int Count => used;

    public Batch this[int index] => batches[index];

    /// <summary>Empties every group for a new pass.</summary>
    public void Clear()
    {
        for (var i = 0; i < used; i++)
        {
            batches[i].Transforms.Clear();
        }

        used = 0;
    }

    /// <summary>
    /// Adds one copy. The matrix goes in raylib's order (the transpose of the row-vector
    /// local-to-world matrix) with the copy's colour in its unused bottom row.
    /// </summary>
    public void Add(Mesh shape, Material? material, bool receiveShadows, Matrix4x4 localToWorld, Color color)
    {
        var batch = Find(shape, material, receiveShadows);
        var m = Matrix4x4.Transpose(localToWorld);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        batch.Transforms.Add(m);
    }

    private Batch Find(Mesh shape, Material? material, bool receiveShadows)
    {
        for (var i = 0; i < used; i++)
        {
            var b = batches[i];
            if (ReferenceEquals(b.Shape, shape) && ReferenceEquals(b.Material, material) && b.ReceiveShadows == receiveShadows)
            {
                return b;
            }
        }

        if (used == batches.Count)
        {
            batches.Add(new Batch());
        }

        var free = batches[used++];
        free.Shape = shape;
        free.Material = material;
        free.ReceiveShadows = receiveShadows;
        return free;
    }

    internal sealed class Batch
    {
        private float[] keys = [];

        public Mesh Shape { get; set; } = null!;

        public Material? Material { get; set; }

        public bool ReceiveShadows { get; set; }

        public List<Matrix4x4> Transforms { get; } = [];

        public Span<Matrix4x4> AsSpan() => CollectionsMarshal.AsSpan(Transforms);

        /// <summary>
        /// Orders the copies nearest first along the view, so the depth test turns away the
        /// hidden parts of a heap before they are shaded.
        /// </summary>
        public void SortNearestFirst(Vector3 eye, Vector3 forward)
        {
            var transforms = AsSpan();
            if (keys.Length < transforms.Length)
            {
                keys = new float[Math.Max(transforms.Length, keys.Length * 2)];
            }

            var depth = keys.AsSpan(0, transforms.Length);
            for (var i = 0; i < transforms.Length; i++)
            {
                // Raylib's order: the translation is the last column.
                ref readonly var m = ref transforms[i];
                depth[i] = ((m.M14 - eye.X) * forward.X) + ((m.M24 - eye.Y) * forward.Y) + ((m.M34 - eye.Z) * forward.Z);
            }

            depth.Sort(transforms);
        }
    }
}
