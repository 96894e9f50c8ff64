namespace ContentBuilder.Audio;

/// <summary>Settings of one breaking sound: a low thump, a cluster of cracks ringing in a body, and crumbling grit.</summary>
/// <param name="Seed">Random seed of this sound.</param>
/// <param name="Seconds">Length of the file.</param>
/// <param name="ThumpHz">Final pitch of the impact thump, which starts higher and drops.</param>
/// <param name="ThumpGain">Level of the thump against the cracks.</param>
/// <param name="Cracks">Number of cracks, the first one loudest at time 0.</param>
/// <param name="CrackSpread">Seconds over which the later cracks fall, bunched towards the start.</param>
/// <param name="CrackLowHz">Lowest centre of a crack's noise band.</param>
/// <param name="CrackHighHz">Highest centre of a crack's noise band.</param>
/// <param name="BodyHz">Resonances of the breaking material that the cracks excite (wood rings low, stone high).</param>
/// <param name="BodyMix">Level of those resonances.</param>
/// <param name="GritSeconds">How long the crumbling lasts.</param>
/// <param name="GritRate">Grains per second at the start of the crumbling.</param>
/// <param name="GritHz">High-pass of the grit: higher is finer.</param>
/// <param name="GritGain">Level of the grit.</param>
internal sealed record BreakRecipe(
    ulong Seed,
    double Seconds,
    double ThumpHz,
    double ThumpGain,
    int Cracks,
    double CrackSpread,
    double CrackLowHz,
    double CrackHighHz,
    double[] BodyHz,
    double BodyMix,
    double GritSeconds,
    double GritRate,
    double GritHz,
    double GritGain);
