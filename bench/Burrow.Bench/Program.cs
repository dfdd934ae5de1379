/*
 * Runs the one benchmark named on the command line, matched exactly and case-sensitively among
 * those found by reflection. Bad usage returns 2; an exception from a benchmark is not caught here
 * and ends the process.
 */
using System.Reflection;

namespace Burrow.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Constructs the benchmarks before the arguments are read, even for --help, so heavy
        // set-up belongs in Run.
        var all = Discover();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Burrow.Bench -- NAME | --list");
            return args.Length == 0 ? 2 : 0;
        }
        if (args[0] == "--list")
        {
            foreach (var b in all) Console.WriteLine(b.name.PadRight(24) + b.description);
            return 0;
        }
        if (args.Length > 1)
        {
            Console.Error.WriteLine("one benchmark at a time; --list lists them");
            return 2;
        }
        foreach (var b in all)
        {
            if (b.name != args[0]) continue;
            b.Run(new BenchReport(b.name, Console.Out));
            return 0;
        }
        Console.Error.WriteLine("no benchmark named \"" + args[0] + "\"; --list lists them");
        return 2;
    }

    private static List<IBenchmark> Discover()
    {
        var list = new List<IBenchmark>();
        // A class without a public parameterless constructor is skipped silently.
        foreach (var t in Assembly.GetExecutingAssembly().GetTypes())
            if (typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
                list.Add((IBenchmark)Activator.CreateInstance(t)!);
        // Ordinal, so the listing does not vary with the machine's culture.
        list.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        return list;
    }
}
