namespace Shatterdoll.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Shatterdoll");
        return args.Length == 0 ? 0 : 2;
    }
}
