namespace ContentBuilder.Tests;

/// <summary>Every generator's output, made once for the whole test run and shared by the tests that need it.</summary>
internal static class GeneratedContent
{
    private static readonly Lazy<IReadOnlyList<ContentFile>> All =
        new(() => ContentBuild.GenerateAll(ContentBuild.Generators, TextWriter.Null));

    public static IReadOnlyList<ContentFile> Files => All.Value;
}
