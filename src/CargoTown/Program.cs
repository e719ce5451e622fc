/*
 * Returns CommandLine.Run's result as the exit code, giving it GameLauncher.Launch to call.
 */
namespace CargoTown;

public static class Program
{
    public static int Main(string[] args)
    {
        var launcher = new GameLauncher(Console.Error);
        return CommandLine.Run(args, launcher.Launch, Console.Out, Console.Error);
    }
}
