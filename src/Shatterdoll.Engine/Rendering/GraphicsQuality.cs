namespace Shatterdoll.Engine;

/// <summary>
/// How much drawing work a frame may cost. Low: no shadows, no multisampling. Medium: a
/// 1024-square shadow map read with four filtered taps. High: a 2048-square map with nine taps
/// and 4x multisampling (the window reads that when it opens).
/// </summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}
