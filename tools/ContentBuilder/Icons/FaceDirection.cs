using Plinthwise.Writer;

namespace ContentBuilder.Icons;

/// <summary>One of the six cube face directions that the camera sees, with its brightness.</summary>
/// <param name="Axis">0 for x, 1 for y, 2 for z.</param>
/// <param name="Sign">+1 or -1: which way the face points along its axis.</param>
/// <param name="Step">The neighbour cell that would hide the face.</param>
/// <param name="Shade">Brightness multiplier, 1 for a top face.</param>
internal sealed record FaceDirection(int Axis, int Sign, Int3 Step, double Shade);
