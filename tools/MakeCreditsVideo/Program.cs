using System.Diagnostics;
using System.Globalization;

namespace Burrow.Tools.MakeCreditsVideo;

/// <summary>
/// Renders the credits video frame by frame and has ffmpeg encode it: <c>dotnet run --project tools/MakeCreditsVideo [-- out.mp4]</c>
/// (default <c>content/video.mp4</c>). Frame 0 is a fixed picture (warm band at the top, cool band at the bottom) that the
/// video tests decode and check.
/// </summary>
public static class Program
{
    public const int Width = 640, Height = 360, Fps = 30;
    public const float Seconds = 6f;

    public static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content", "video.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in new[]
                 {
                     "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", Width + "x" + Height, "-r", Fps.ToString(CultureInfo.InvariantCulture),
                     "-i", "-", "-c:v", "libx264", "-preset", "veryslow", "-crf", "28", "-pix_fmt", "yuv420p", "-movflags", "+faststart", output,
                 })
            info.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
        var frame = new byte[Width * Height * 4];
        int frames = (int)(Seconds * Fps);
        using (var stdin = ffmpeg.StandardInput.BaseStream)
            for (int i = 0; i < frames; i++)
            {
                CreditsFrame.Render(frame, i / (float)Fps);
                stdin.Write(frame);
            }
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0) return ffmpeg.ExitCode;
        Console.WriteLine(output + ": " + frames + " frames, " + new FileInfo(output).Length + " bytes");
        return 0;
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Burrow.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
