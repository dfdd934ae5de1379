using System.Globalization;
using System.Text;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Settings kept in a small YAML file, one entry a line with its type, for example
/// <c>"BestScore": !int 42</c>, <c>"musicVolume": !float 0.8</c>, <c>"name": !string "Kid"</c>.
/// Saves write a temporary file beside it, flush it to disk and rename it over the old one, so a crash mid-save
/// leaves the old file whole; the temp files of a save that was killed are removed at the next start. Each line is
/// read alone, so a damaged entry (an unclosed quote, a repeated key, a float that is not finite) loses only itself;
/// a file with any damage is also kept aside as <c>settings.yaml.damaged-N</c>.
/// </summary>
public sealed class FileSettingsBackend : SettingsBackend
{
    public const string FileName = "settings.yaml";
    public const string PathVariable = "BURROW_SETTINGS";

    public string path { get; }

    private const string TempInfix = ".tmp-";

    /// <summary>Where the damaged file was copied to at load, or null.</summary>
    public string? damagedCopyPath { get; private set; }

    public FileSettingsBackend(string path)
    {
        this.path = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The file the game uses: <c>BURROW_SETTINGS</c> if set, else <c>settings.yaml</c> in the config folder.</summary>
    public static string DefaultPath()
    {
        var v = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(v)) return Path.GetFullPath(v);
        return Path.Combine(UserPaths.configDir, FileName);
    }

    private void Load()
    {
        RemoveStaleTempFiles();
        string text;
        try
        {
            if (!File.Exists(path)) { ReplaceAll([]); return; }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: cannot read " + path + " (" + ex.Message + "); starting with defaults");
            ReplaceAll([]);
            return;
        }

        var parsed = new List<KeyValuePair<string, SettingValue>>();
        if (!Parse(text, parsed, out bool whole))
        {
            KeepDamagedCopy();
            if (whole) parsed.Clear();
        }
        ReplaceAll(parsed);
        // What was dropped must reach the file at the next save.
        if (damagedCopyPath != null) isDirty = true;
    }

    /// <summary>
    /// Parses the file one entry a line, so a damaged line (an unclosed quote, a repeated key, a value nested past the
    /// cap) loses only its own entry. False when anything was dropped; <paramref name="whole"/> is kept for a file
    /// that could not be trusted at all (none today: every line stands alone).
    /// </summary>
    private bool Parse(string text, List<KeyValuePair<string, SettingValue>> into, out bool whole)
    {
        whole = false;
        bool ok = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string lineText = lines[i].TrimEnd('\r');
            string trimmed = lineText.TrimStart();
            if (trimmed.Length == 0 || trimmed[0] == '#' || trimmed == "---" || trimmed == "...") continue;
            string where = "settings: " + path + ":" + (i + 1).ToString(CultureInfo.InvariantCulture) + ": ";
            if (!YamlText.TryParse(lineText, out var root, out _, out string message) || root is not YamlMappingNode map || map.Children.Count != 1)
            {
                Log.Error(where + "a damaged entry was dropped (" + (message.Length > 0 ? message : "not a \"key\": !type value entry") + ")");
                ok = false;
                continue;
            }
            foreach (var (k, v) in map.Children)
            {
                if (k is not YamlScalarNode key || key.Value is null)
                {
                    Log.Error(where + "an entry without a plain key was dropped");
                    ok = false;
                }
                else if (v is not YamlScalarNode scalar || !TryReadValue(scalar, out var value))
                {
                    Log.Error(where + "the value of \"" + key.Value + "\" is damaged and was dropped");
                    ok = false;
                }
                else if (value.kind == SettingKind.Float && !float.IsFinite(value.floatValue))
                {
                    // A NaN best score would lose every later comparison, so no better score could ever be kept.
                    Log.Error(where + "\"" + key.Value + "\" holds " + value.floatValue.ToString(CultureInfo.InvariantCulture) + ", not a finite number; it counts as not stored");
                    ok = false;
                }
                else if (!seen.Add(key.Value))
                {
                    Log.Error(where + "\"" + key.Value + "\" is stored twice; this later entry was dropped");
                    ok = false;
                }
                else into.Add(new(key.Value, value));
            }
        }
        return ok;
    }

    private static bool TryReadValue(YamlScalarNode node, out SettingValue value)
    {
        value = default;
        string text = node.Value ?? "";
        switch (node.Tag.IsEmpty ? "" : node.Tag.Value)
        {
            case "!int":
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return false;
                value = SettingValue.Of(i);
                return true;
            case "!float":
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return false;
                value = SettingValue.Of(f);
                return true;
            case "!string":
                value = SettingValue.Of(text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The temp files of saves that a killed or crashed process never finished (this process's own and live processes' are left).</summary>
    private void RemoveStaleTempFiles()
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (dir is null || !Directory.Exists(dir)) return;
            string prefix = Path.GetFileName(path) + TempInfix;
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                var pidText = Path.GetFileName(file)[prefix.Length..];
                if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid != Environment.ProcessId && IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("settings: could not remove the temp files of an interrupted save (" + ex.Message + ")");
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    private void KeepDamagedCopy()
    {
        try
        {
            for (int n = 1; ; n++)
            {
                var copy = path + ".damaged-" + n.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(copy)) continue;
                File.Copy(path, copy);
                damagedCopyPath = copy;
                Log.Warning("settings: the damaged file was kept as " + copy);
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: could not keep a copy of the damaged file " + path + " (" + ex.Message + ")");
        }
    }

    public override void Save()
    {
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            tmp = path + TempInfix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            var bytes = Encoding.UTF8.GetBytes(Format());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            tmp = null;
            isDirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: could not save " + path + " (" + ex.Message + ")");
        }
        finally
        {
            if (tmp != null)
                try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The file's text: entries sorted by key so saves are stable and easy to compare.</summary>
    public string Format()
    {
        var sb = new StringBuilder("# Burrow settings: \"key\": !type value (int, float or string)\n");
        var keys = new List<string>(Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            TryGet(k, out var v);
            sb.Append(Quote(k)).Append(": ");
            switch (v.kind)
            {
                case SettingKind.Int: sb.Append("!int ").Append(v.intValue.ToString(CultureInfo.InvariantCulture)); break;
                case SettingKind.Float: sb.Append("!float ").Append(v.floatValue.ToString("R", CultureInfo.InvariantCulture)); break;
                default: sb.Append("!string ").Append(Quote(v.stringValue ?? "")); break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A YAML double-quoted scalar: any key or text survives the round trip.</summary>
    internal static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c == 0x7f || char.IsSurrogate(c) || c == '\u0085' || c == '\u2028' || c == '\u2029' || c == '\ufeff')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
