namespace Brask.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brask");
        return 0;
    }
}
