using BenchmarkDotNet.Running;

namespace Quendle.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // the crash test runs the app as a process of its own, killed at random; it is no timed benchmark
        switch (args.FirstOrDefault())
        {
            case "crash":
                return CrashTest.Run(args[1..]);
            case "crash-writer":
                return CrashTest.Write(args[1], args[2]);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
