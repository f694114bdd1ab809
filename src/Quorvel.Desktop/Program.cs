namespace Quorvel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quorvel: the desktop window is not built yet.");
        return 0;
    }
}
