namespace Sizzle.Desktop;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("Sizzle: the window arrives with its own change.");
        return 0;
    }
}
