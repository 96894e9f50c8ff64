namespace Plinthwise.Writer;

/// <summary>One voxel to write: its cell within the model and its colour index (1 to 255; index i shows palette entry i - 1).</summary>
public readonly record struct VoxelEntry(byte X, byte Y, byte Z, byte ColorIndex);
