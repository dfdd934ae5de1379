namespace Burrow.Engine;

/// <summary>
/// Where the game writes its own files: settings under the user's config folder, everything else under the data folder.
/// Both follow <c>XDG_CONFIG_HOME</c> / <c>XDG_DATA_HOME</c> so a run can be isolated in a temporary folder.
/// </summary>
public static class UserPaths
{
    public const string AppFolder = "burrow";

    /// <summary><c>$XDG_CONFIG_HOME/burrow</c>, else <c>~/.config/burrow</c>.</summary>
    public static string configDir => Path.Combine(BaseDir("XDG_CONFIG_HOME", ".config"), AppFolder);

    /// <summary><c>$XDG_DATA_HOME/burrow</c>, else <c>~/.local/share/burrow</c>.</summary>
    public static string dataDir => Path.Combine(BaseDir("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);

    private static string BaseDir(string variable, string homeRelative)
    {
        // The base-directory rules say a relative value is invalid and must be ignored.
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative);
    }
}
