/*
 * Passes the arguments to GameBoot.Run, whose result becomes the process exit code.
 */
namespace GloamKnights;

public static class Program
{
    public static int Main(string[] args) => Boot.GameBoot.Run(args);
}
