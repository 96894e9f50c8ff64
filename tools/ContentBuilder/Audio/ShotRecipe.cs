namespace ContentBuilder.Audio;

/// <summary>Settings of one gunshot: the muzzle crack, the blast body, the low boom and the room tail.</summary>
/// <param name="Seed">Random seed of this sound.</param>
/// <param name="Seconds">Length of the file.</param>
/// <param name="CrackGain">Level of the first few milliseconds of bright noise.</param>
/// <param name="CrackHz">High-pass of the crack: higher is sharper.</param>
/// <param name="CrackDecay">Time constant of the crack, seconds.</param>
/// <param name="BodyFromHz">Low-pass of the blast noise at the start.</param>
/// <param name="BodyToHz">Low-pass the blast settles to.</param>
/// <param name="BodySweep">Time constant of that sweep, seconds.</param>
/// <param name="BodyDecay">Time constant of the blast's level, seconds.</param>
/// <param name="BodyGain">Level of the blast.</param>
/// <param name="BoomFromHz">Start pitch of the low boom.</param>
/// <param name="BoomToHz">Pitch the boom falls to.</param>
/// <param name="BoomDecay">Time constant of the boom's level, seconds.</param>
/// <param name="BoomGain">Level of the boom.</param>
/// <param name="RoomScale">Size of the reverb's room (1 = mid-sized).</param>
/// <param name="RoomFeedback">Length of the reverb tail, 0 to below 1.</param>
/// <param name="RoomDamping">Darkness of the tail, 0 to 1.</param>
/// <param name="RoomWet">Level of the tail.</param>
/// <param name="EchoDelay">Seconds until a distant reflection comes back.</param>
/// <param name="EchoGain">Level of that reflection.</param>
internal sealed record ShotRecipe(
    ulong Seed,
    double Seconds,
    double CrackGain,
    double CrackHz,
    double CrackDecay,
    double BodyFromHz,
    double BodyToHz,
    double BodySweep,
    double BodyDecay,
    double BodyGain,
    double BoomFromHz,
    double BoomToHz,
    double BoomDecay,
    double BoomGain,
    double RoomScale,
    double RoomFeedback,
    double RoomDamping,
    double RoomWet,
    double EchoDelay,
    double EchoGain);
