namespace Burrow.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains(Benchmarks.AudioMix.Name))
        {
            Benchmarks.AudioMix.Run();
            return 0;
        }
        Console.WriteLine("no benchmarks yet");
        return 0;
    }
}
