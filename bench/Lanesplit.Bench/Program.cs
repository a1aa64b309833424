/*
 * Runs the plain ride loop when the first argument is exactly "ride", otherwise hands every
 * argument to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Lanesplit.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "ride")
        {
            RideLoop.Run(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
