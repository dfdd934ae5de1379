/*
 * Checks how DataReader turns YAML text into values and log lines. A reader is given a label,
 * parses text into a node tree, and then reads typed values from a mapping with a fallback for
 * each. The GameHost is here for its log, where the messages are compared word for word.
 */
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine.Tests.Data;

public sealed class DataReaderTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fails the test at once if the text doesn't parse or its root isn't a mapping, so callers can
    /// read keys straight away.
    /// </summary>
    private static YamlMappingNode Map(DataReader r, string yaml)
    {
        Assert.True(r.TryParse(yaml, out var root));
        return Assert.IsType<YamlMappingNode>(root);
    }

    [Fact]
    public void AProblemIsOneLineWithTheLabelAndTheLineOfItsNode()
    {
        var r = new DataReader("art/hero.sheet.yaml");
        var map = Map(r, "name: hero\nspeed: fast\n");
        r.Error(DataReader.Get(map, "speed")!, "speed is wrong");
        r.Warning(DataReader.Get(map, "name")!, "name is odd");
        r.FileError("the file is odd");
        Assert.Equal(
            [(LogKind.Error, "art/hero.sheet.yaml:2: speed is wrong"), (LogKind.Warning, "art/hero.sheet.yaml:1: name is odd"), (LogKind.Error, "art/hero.sheet.yaml: the file is odd")],
            _host.log.Entries.Select(e => (e.Kind, e.Message)));
        // Two entries of error kind were logged but the report counts one: the FileError, which
        // has no node and so no line, isn't included.
        Assert.Equal(1, r.report.errorCount);
        Assert.Equal(1, r.report.warningCount);
    }

    [Fact]
    public void ABadValueIsLoggedAndGivesTheFallback_AMissingOneGivesItQuietly()
    {
        var r = new DataReader("sheet");
        // "1,5" and "2.5" fail as a float and an int, and a one-item list fails as a vector. The
        // list under name also gives its fallback, but adds nothing to the error list below.
        // "-2.5e1" is valid and reads as -25.
        var map = Map(r, "size: 1,5\ncount: 2.5\npivot: [1]\nname: [a]\nscale: -2.5e1\n");
        Assert.Equal(100f, r.Float(map, "size", 100f));
        Assert.Equal(3, r.Int(map, "count", 3));
        Assert.Equal(new Vector2(0.5f, 0.5f), r.Vec2(map, "pivot", new Vector2(0.5f, 0.5f)));
        Assert.Equal("x", r.String(map, "name", "x"));
        Assert.Equal(-25f, r.Float(map, "scale", 1f));
        Assert.Equal(7f, r.Float(map, "missing", 7f));
        Assert.Equal(
            ["sheet:1: size is not a number; using 100", "sheet:2: count is not a whole number; using 3", "sheet:3: pivot must be [x, y]"],
            _host.log.Messages(LogKind.Error));
    }

    [Fact]
    public void TextThatIsNotYamlIsReportedAtItsLine()
    {
        var r = new DataReader("events.yaml");
        Assert.False(r.TryParse("a: 1\nb: [\n", out var root, "not valid YAML: "));
        Assert.Null(root);
        var line = Assert.Single(_host.log.Messages(LogKind.Error));
        Assert.StartsWith("events.yaml:3: not valid YAML: ", line);
    }

    /// <summary>
    /// A decimal comma, infinity and empty text are refused; a sign and an exponent are accepted.
    /// </summary>
    [Theory]
    [InlineData("1.5", true)]
    [InlineData("-2e3", true)]
    [InlineData("1,5", false)]
    [InlineData(".inf", false)]
    [InlineData("", false)]
    public void NumbersReadInTheInvariantCultureOnly(string text, bool reads) =>
        Assert.Equal(reads, DataReader.TryFloat(new YamlScalarNode(text), out _));
}
