/*
 * Offers the arguments to PhysicsRatio first, and otherwise lets BenchmarkDotNet's switcher pick
 * benchmarks from this assembly.
 */
using BenchmarkDotNet.Running;

namespace Pelloro.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (PhysicsRatio.TryMeasure(args))
            return 0;
        // The length test comes first so that an empty command line doesn't throw at args[0].
        if (args.Length > 0 && args[0] == PhysicsRatio.Command)
            return PhysicsRatio.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
