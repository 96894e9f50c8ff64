using System.Globalization;
using System.Text;

namespace ContentBuilder.Audio;

/// <summary>Writes every sound of <see cref="Sfx.All"/> as a 16-bit mono WAV under sounds/, with a README listing them.</summary>
internal sealed class SoundGenerator : IContentGenerator
{
    public const string Folder = "sounds";

    public string Name => "sounds";

    public IReadOnlyList<string> OwnedFolders { get; } = [Folder];

    public IReadOnlyList<ContentFile> Generate()
    {
        var files = new List<ContentFile>();
        var readme = new StringBuilder();
        readme.AppendLine("# Sounds");
        readme.AppendLine();
        readme.AppendLine("Written by tools/ContentBuilder (`dotnet run --project tools/ContentBuilder`); do not edit by hand.");
        readme.AppendLine("16-bit PCM mono WAV. The name is the clip name and the file name without \".wav\".");
        readme.AppendLine();
        readme.AppendLine("| name | what it is | length |");
        readme.AppendLine("|---|---|---|");
        foreach (SoundRecipe recipe in Sfx.All)
        {
            double[] samples = recipe.Render();
            double peak = Dsp.Peak(samples);
            if (peak >= 1 || samples.Length == 0)
            {
                throw new InvalidOperationException($"Sound {recipe.Name} has peak {peak} over {samples.Length} samples; it must be non-empty and stay below full scale, so normalise it.");
            }

            files.Add(new ContentFile($"{Folder}/{recipe.Name}.wav", WavWriter.Write(samples, recipe.SampleRate)));
            double seconds = (double)samples.Length / recipe.SampleRate;
            readme.AppendLine(CultureInfo.InvariantCulture, $"| {recipe.Name} | {recipe.Description} | {seconds:0.00} s |");
        }

        files.Add(ContentFile.Text($"{Folder}/README.md", readme.ToString()));
        return files;
    }
}
