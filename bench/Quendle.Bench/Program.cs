using BenchmarkDotNet.Running;

namespace Quendle.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // the crash test runs the app as a process of its own, killed at random; it is no timed benchmark.
        // "make-store N DIR" writes a data folder holding a stored chain of N blocks, for the process measurements
        switch (args.FirstOrDefault())
        {
            case "crash":
                return CrashTest.Run(args[1..]);
            case "crash-writer":
                return CrashTest.Write(args[1], args[2]);
            case "make-store":
                return MakeStore(args);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }

    private static int MakeStore(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[1], out var blocks) || blocks < 0)
        {
            Console.Error.WriteLine("usage: Quendle.Bench make-store <blocks> <data folder>");
            return 2;
        }

        StoredChain.WriteDataFolder(blocks, args[2]);
        Console.Out.WriteLine($"stored {blocks} blocks in {args[2]}");
        return 0;
    }
}
