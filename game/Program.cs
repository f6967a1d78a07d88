/*
 * Attaches the parent console before GameRunner runs; its result becomes the exit code.
 */
namespace Delve;

public static class Program
{
    public static int Main(string[] args)
    {
        Delve.Host.ParentConsole.Attach();
        return GameRunner.Run(args);
    }
}
