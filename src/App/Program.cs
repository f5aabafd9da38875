namespace App;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("The window host is not wired yet.");
        return 1;
    }
}
