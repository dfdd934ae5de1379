namespace Burrow.Bench;

/// <summary>
/// One benchmark. Add a class implementing this in <c>Benchmarks/&lt;Name&gt;.cs</c>; it is found by reflection, so no
/// list needs editing. Report each figure through <see cref="BenchReport.Figure"/>.
/// </summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line, for example "engine-frame".</summary>
    string name { get; }
    string description { get; }
    void Run(BenchReport report);
}

/// <summary>Prints figures as <c>NAME.metric: value unit</c>, numbers in the invariant culture.</summary>
public sealed class BenchReport(string benchmark, TextWriter output)
{
    public void Figure(string metric, double value, string unit, string format = "0.####")
    {
        output.WriteLine(benchmark + "." + metric + ": " + value.ToString(format, System.Globalization.CultureInfo.InvariantCulture) + " " + unit);
    }
}
