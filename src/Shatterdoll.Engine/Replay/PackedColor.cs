namespace Shatterdoll.Engine;

/// <summary>
/// Colours kept in four bytes for recorded frames: the window draws eight bits a channel, so a
/// colour packed and unpacked draws as it did.
/// </summary>
public static class PackedColor
{
    public static uint Pack(Color c) =>
        Byte(c.R) | (Byte(c.G) << 8) | (Byte(c.B) << 16) | (Byte(c.A) << 24);

    public static Color Unpack(uint packed) => new(
        (packed & 0xFF) / 255f,
        ((packed >> 8) & 0xFF) / 255f,
        ((packed >> 16) & 0xFF) / 255f,
        (packed >> 24) / 255f);

    private static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
