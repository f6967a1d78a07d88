namespace Delve;

/// <summary>Parses the command line and runs the game in a window or headless.</summary>
public static class GameRunner
{
    public static int Run(string[] args)
    {
        Console.WriteLine("Delve");
        return 0;
    }
}
