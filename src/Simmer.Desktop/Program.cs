namespace Simmer.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Simmer");
        return 0;
    }
}
