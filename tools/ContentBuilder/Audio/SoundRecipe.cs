namespace ContentBuilder.Audio;

/// <summary>One sound the game plays: its clip name, what it is, and how it is made.</summary>
/// <param name="Name">Clip name and file name without ".wav"; the scenes refer to it.</param>
/// <param name="Description">One line for the sounds' README.</param>
/// <param name="SampleRate">Samples per second of the file.</param>
/// <param name="Render">Makes the mono samples, full scale ±1.</param>
internal sealed record SoundRecipe(string Name, string Description, int SampleRate, Func<double[]> Render);
