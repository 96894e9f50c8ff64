namespace ContentBuilder.Icons;

/// <summary>Where the icon camera looks from, in degrees. The model's z is up; the camera always looks at its middle.</summary>
/// <param name="Yaw">Turn of the camera about z from the front (the model's -y side) towards +x.</param>
/// <param name="Pitch">Height of the camera above the model's horizon; 0 looks level, 90 straight down.</param>
/// <param name="Roll">Turn of the picture clockwise, so long things can lie along the diagonal.</param>
internal sealed record IconView(double Yaw, double Pitch, double Roll);
