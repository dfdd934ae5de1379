/*
 * Checks that settings written through the static SettingsStore keep their values and types, and
 * that damaged files cost as little as possible. GameHost starts the store in memory; tests about
 * files switch it with UseFile to a path in a temporary folder. Calling UseFile again on the same
 * path loads the file anew, which is how a later start of the game is played. The damage tests
 * write the file by hand, load it, and then look at the surviving entries, the copy kept aside and
 * the log.
 */
namespace Burrow.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly TempDir _dir = new();

    /// <summary>
    /// The order matters: ending the host saves the store, so the folder must still exist then. The
    /// static store is moved to memory before the folder is deleted, so no later save goes to a
    /// path that is gone.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        SettingsStore.UseMemory();
        _dir.Dispose();
    }

    [Fact]
    public void ValuesKeepTheirTypeThroughAFile()
    {
        var file = _dir.File("settings.yaml");
        SettingsStore.UseFile(file);
        SettingsStore.SetInt("BestScore", 412);
        SettingsStore.SetFloat("musicVolume", 0.35f);
        // The quotes, colon and newline in the key would break a line-based file if they were not
        // escaped, and so would those in the value.
        SettingsStore.SetString("odd \"key\": with\nnewline", "line1\nline2 \\ \"quoted\" ünï");
        SettingsStore.SetFloat("tiny", 1e-30f);
        SettingsStore.Save();

        // Loads from disk again; without this the reads below would only test values held in
        // memory.
        SettingsStore.UseFile(file);
        Assert.Equal(412, SettingsStore.GetInt("BestScore"));
        Assert.Equal(0.35f, SettingsStore.GetFloat("musicVolume"));
        Assert.Equal("line1\nline2 \\ \"quoted\" ünï", SettingsStore.GetString("odd \"key\": with\nnewline"));
        Assert.Equal(1e-30f, SettingsStore.GetFloat("tiny"));
        Assert.Equal(4, SettingsStore.backend.Count);
    }

    [Fact]
    public void SaveIsAtomicAndLeavesNoTemporaryFile()
    {
        // The "sub" folder does not exist yet, so the first Save has to create it. The second Save
        // then covers replacing an existing file, and the listing would show any temporary file
        // left beside it.
        var file = _dir.File("sub/settings.yaml");
        SettingsStore.UseFile(file);
        SettingsStore.SetInt("a", 1);
        SettingsStore.Save();
        SettingsStore.SetInt("a", 2);
        SettingsStore.Save();
        Assert.Equal(["settings.yaml"], Directory.GetFiles(_dir.File("sub")).Select(Path.GetFileName));
        // The !int tag is how the type survives in the file.
        Assert.Contains("\"a\": !int 2", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("\"x\": [unclosed\n\"y\": \"open\n")] // broken syntax on every line
    [InlineData("- just\n- a list\n")] // not a mapping
    [InlineData("\0\0\0garbage{{{")] // binary junk
    public void ADamagedFileIsKeptAsideAndTheGameStartsWithDefaults(string damaged)
    {
        var file = _dir.File("settings.yaml");
        File.WriteAllText(file, damaged);
        var store = SettingsStore.UseFile(file);
        Assert.Equal(7, SettingsStore.GetInt("BestScore", 7));
        Assert.Equal(0, store.Count);
        Assert.Equal(file + ".damaged-1", store.damagedCopyPath);
        Assert.Equal(damaged, File.ReadAllText(file + ".damaged-1"));
        Assert.True(_host.log.Contains("damaged", LogKind.Error));

        // A second damaged start keeps the first copy and makes another.
        SettingsStore.UseFile(file);
        // Nothing was saved in between, so the damaged text is still at the original path. Loading
        // copies it and does not move it, and the number rises so that no earlier copy is
        // overwritten.
        Assert.True(File.Exists(file + ".damaged-2"));
    }

    [Fact]
    public void ABadEntryIsDroppedAloneAndTheFileKeptAside()
    {
        var file = _dir.File("settings.yaml");
        // Two entries have a tag that does not fit their text. Only those are lost, but the whole
        // file is still copied aside, and the log names the line, counted from 1.
        File.WriteAllText(file, "\"BestScore\": !int 40\n\"musicVolume\": !float loud\n\"headIndex\": !bool 2\n");
        var store = SettingsStore.UseFile(file);
        Assert.Equal(40, SettingsStore.GetInt("BestScore"));
        Assert.False(SettingsStore.HasKey("musicVolume"));
        Assert.False(SettingsStore.HasKey("headIndex"));
        Assert.NotNull(store.damagedCopyPath);
        Assert.True(_host.log.Contains("\"musicVolume\" is damaged", LogKind.Error));
        Assert.True(_host.log.Contains("settings.yaml:3", LogKind.Error));
    }

    /// <summary>
    /// Each row is a name for the failure message and one bad line. The 50,000 open brackets could
    /// exhaust the stack of a recursive parser, and the aliases multiply by nine at each of seven
    /// levels, to 4,782,969 values if expanded.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "duplicate key", "\"BestScore\": !int 99" },
        { "unclosed quote", "\"name\": !string \"Kid" },
        { "unclosed flow", "\"x\": { a: 1" },
        { "nested past the cap", "\"x\": " + new string('[', 50_000) },
        { "alias bomb", "\"x\": [&a [1,1,1,1,1,1,1,1,1], &b [*a,*a,*a,*a,*a,*a,*a,*a,*a], &c [*b,*b,*b,*b,*b,*b,*b,*b,*b], &d [*c,*c,*c,*c,*c,*c,*c,*c,*c], &e [*d,*d,*d,*d,*d,*d,*d,*d,*d], &f [*e,*e,*e,*e,*e,*e,*e,*e,*e], [*f,*f,*f,*f,*f,*f,*f,*f,*f]]" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void OneBadLineLosesOnlyItsOwnEntry(string damage, string line)
    {
        var file = _dir.File("settings.yaml");
        // The bad line stands between two good ones, so both the entry before it and the one after
        // it must survive. For the duplicate key this means that the first value, 40, wins over
        // 99.
        File.WriteAllText(file, "\"BestScore\": !int 40\n" + line + "\n\"headIndex\": !int 2\n");
        var started = DateTime.UtcNow;
        SettingsStore.UseFile(file);
        // Catches a loader that expands the aliases or slows down badly on the deep nesting, even
        // if it would give the right values in the end.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5), damage + " stalled the load");
        Assert.Equal(40, SettingsStore.GetInt("BestScore"));
        Assert.Equal(2, SettingsStore.GetInt("headIndex"));
        Assert.True(_host.log.Contains("settings.yaml:2: ", LogKind.Error), damage);
        // The file is rewritten without the bad line at the next save.
        SettingsStore.Save();
        // Every entry starts with a quoted key, so counting lines that begin with a quote counts
        // the entries: the two good ones.
        Assert.Equal(2, File.ReadAllLines(file).Count(l => l.StartsWith('"')));
    }

    /// <summary>
    /// 1e39 is above the largest float, about 3.4e38, so it cannot be held as a finite value and is
    /// treated like the other two.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e39")]
    public void ANonFiniteStoredFloatCountsAsAbsentAndIsReplaced(string stored)
    {
        var file = _dir.File("settings.yaml");
        File.WriteAllText(file, "\"BestScore\": !float " + stored + "\n");
        SettingsStore.UseFile(file);
        Assert.False(SettingsStore.HasKey("BestScore"));
        Assert.Equal(1, _host.log.Count("\"BestScore\" holds", LogKind.Error));
        // The key must still accept a new value, and loading again shows that the file now holds
        // it.
        SettingsStore.SetFloat("BestScore", 12.5f);
        SettingsStore.Save();
        SettingsStore.UseFile(file);
        Assert.Equal(12.5f, SettingsStore.GetFloat("BestScore"));

        // Written by code in this process: read as absent, logged once, replaced by the next write.
        SettingsStore.SetFloat("fxVolume", float.NaN);
        Assert.Equal(0.7f, SettingsStore.GetFloat("fxVolume", 0.7f));
        Assert.Equal(0.7f, SettingsStore.GetFloat("fxVolume", 0.7f));
        Assert.Equal(1, _host.log.Count("\"fxVolume\" holds NaN", LogKind.Warning));
        SettingsStore.SetFloat("fxVolume", 0.25f);
        Assert.Equal(0.25f, SettingsStore.GetFloat("fxVolume", 0.7f));
    }

    [Fact]
    public void ACounterStopsAtTheIntLimit()
    {
        // A missing key counts as 0, so the first increment gives 1.
        Assert.Equal(1, SettingsStore.IncrementInt("deathCountBy_3"));
        SettingsStore.SetInt("deathCountBy_3", int.MaxValue - 1);
        Assert.Equal(int.MaxValue, SettingsStore.IncrementInt("deathCountBy_3"));
        // One more step from int.MaxValue would wrap to a negative number, so the counter stays
        // where it is.
        Assert.Equal(int.MaxValue, SettingsStore.IncrementInt("deathCountBy_3"));
    }

    [Fact]
    public void TempFilesOfAnInterruptedSaveAreRemovedAtTheNextStart()
    {
        var file = _dir.File("settings.yaml");
        File.WriteAllText(file, "\"BestScore\": !int 40\n");
        // No process has this id (above the kernel's pid limit).
        File.WriteAllText(file + ".tmp-99999999", "\"BestScore\": !int 4");
        // A temporary file with this process's own id is removed too, although the process is
        // running.
        File.WriteAllText(file + ".tmp-" + Environment.ProcessId, "\"BestScore\": !int 4");
        // The name does not start with "settings.yaml", so the cleanup must leave it alone.
        File.WriteAllText(_dir.File("other.tmp-1"), "not ours");
        SettingsStore.UseFile(file);
        Assert.Equal(40, SettingsStore.GetInt("BestScore"));
        // GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(["other.tmp-1", "settings.yaml"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AWrongTypeReadGivesTheDefaultAndLogsOnce()
    {
        SettingsStore.SetFloat("musicVolume", 0.5f);
        Assert.Equal(3, SettingsStore.GetInt("musicVolume", 3));
        Assert.Equal(3, SettingsStore.GetInt("musicVolume", 3));
        Assert.Equal("d", SettingsStore.GetString("musicVolume", "d"));
        // Three wrong reads, two as int and one as string, give a single warning for the key. The
        // stored float is not converted or removed by them.
        Assert.Equal(1, _host.log.Count("\"musicVolume\" holds a float", LogKind.Warning));
        Assert.Equal(0.5f, SettingsStore.GetFloat("musicVolume"));
    }

    [Fact]
    public void KeysCanBeDeletedOneByOneOrAll()
    {
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetString("b", "x");
        Assert.True(SettingsStore.HasKey("a"));
        SettingsStore.DeleteKey("a");
        Assert.False(SettingsStore.HasKey("a"));
        Assert.Equal(5, SettingsStore.GetInt("a", 5));
        SettingsStore.DeleteAll();
        Assert.False(SettingsStore.HasKey("b"));
    }

    [Fact]
    public void TheHostStoreIsInMemoryAndTheLoopsEndSavesIt()
    {
        var store = Assert.IsType<MemorySettingsBackend>(_host.settings);
        SettingsStore.SetInt("SessionNumber", 1);
        // Ends the host inside the test to see its save. The class disposes it again afterwards.
        _host.Dispose();
        Assert.Equal(1, store.saveCount);
    }

    [Fact]
    public void TheFileFollowsTheEnvironment()
    {
        // Environment variables belong to the whole process, so both are remembered here and put
        // back in the finally block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable(FileSettingsBackend.PathVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            // Null removes the variable, so the path falls back to the "burrow" folder under
            // XDG_CONFIG_HOME.
            Environment.SetEnvironmentVariable(FileSettingsBackend.PathVariable, null);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _dir.path);
            Assert.Equal(Path.Combine(_dir.path, "burrow", "settings.yaml"), FileSettingsBackend.DefaultPath());
            // XDG_CONFIG_HOME is still set here, which shows that the direct path takes precedence
            // over it.
            Environment.SetEnvironmentVariable(FileSettingsBackend.PathVariable, _dir.File("mine.yaml"));
            Assert.Equal(_dir.File("mine.yaml"), FileSettingsBackend.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable(FileSettingsBackend.PathVariable, old);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldXdg);
        }
    }
}
