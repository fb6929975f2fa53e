using BenchmarkDotNet.Running;

namespace Quendle.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "make-store N DIR" writes a data folder holding a stored chain of N blocks, for the process measurements
        if (args.Length > 0 && args[0] == "make-store")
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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
