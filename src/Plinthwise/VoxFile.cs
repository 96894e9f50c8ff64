/*
 * Carries the result of one parse and exposes it through read-only properties, once the
 * constructor has refused null arguments.
 */
namespace Plinthwise;

/// <summary>A whole .vox file as read.</summary>
internal sealed class VoxFile : IVoxFile
{
    private readonly IModel[] models;
    private readonly IChunk[] chunks;

    public VoxFile(int versionNumber, IModel[] models, IPalette palette, IChunk[] chunks)
    {
        ArgumentNullException.ThrowIfNull(models);
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentNullException.ThrowIfNull(chunks);
        VersionNumber = versionNumber;
        // Kept without a copy, so a later write to the caller's array would show through Models.
        this.models = models;
        Palette = palette;
        this.chunks = chunks;
    }

    public int VersionNumber { get; }

    public IReadOnlyList<IModel> Models => models;

    public IPalette Palette { get; }

    public IReadOnlyList<IChunk> Chunks => chunks;
}
