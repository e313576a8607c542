/*
 * Hands the command line to WindowHost.Run and returns its result as the process exit code.
 */
using Brask.Game.Host;

namespace Brask.Game;

public static class Program
{
    public static int Main(string[] args) => WindowHost.Run(args);
}
