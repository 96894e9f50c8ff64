namespace Shatterdoll.Bench.Meshing;

/// <summary>The grid shapes the meshing benchmarks run on.</summary>
public enum VoxelPattern
{
    /// <summary>Every cell solid, one colour: the best case for merging.</summary>
    Solid,

    /// <summary>Half the cells solid at random, eight random colours: many small faces.</summary>
    Noise,

    /// <summary>One cell in twenty solid, random colours: mostly isolated voxels.</summary>
    Sparse,

    /// <summary>A filled ball touching the sides, in eight shades laid in patches of 8 cells a side: a modelled object.</summary>
    Ball,
}
