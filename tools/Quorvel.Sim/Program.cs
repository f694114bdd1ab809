namespace Quorvel.Sim;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quorvel.Sim: the headless simulator is not built yet.");
        return 0;
    }
}
