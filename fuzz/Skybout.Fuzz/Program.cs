using SharpFuzz;

namespace Skybout.Fuzz;

/// <summary>One fuzzing target under afl-fuzz (tools/fuzz TARGET SECONDS); without afl-fuzz it runs its standard input once.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || !Targets.Names.Contains(args[0]))
        {
            Console.Error.WriteLine("usage: Skybout.Fuzz " + string.Join('|', Targets.Names) + " < input");
            return 2;
        }
        string target = args[0];
        // Out of process: a fault no handler can catch (a stack overflow) is reported as a crash, and afl-fuzz goes on.
        Fuzzer.OutOfProcess.Run(stream =>
        {
            var input = new MemoryStream();
            stream.CopyTo(input);
            Targets.Run(target, input.ToArray());
        });
        return 0;
    }
}
