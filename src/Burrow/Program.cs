using Burrow.Engine;

namespace Burrow;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--render-audio")) return AudioRender.RunCommandLine(args);
        if (args.Contains("--help"))
        {
            Console.WriteLine("usage: Burrow [--headless --frames N]");
            return 0;
        }
        int frames = 600;
        int i = Array.IndexOf(args, "--frames");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n)) frames = n;
        using var host = new HeadlessHost(quietConsole: false);
        host.Step(frames);
        Console.WriteLine("ran " + Time.frameCount + " frames");
        return 0;
    }
}
