namespace ContentBuilder;

/// <summary>Writes the game's generated content (models, fragment files, sounds, icons) under content/.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nothing to build yet.");
        return args.Length == 0 ? 0 : 2;
    }
}
