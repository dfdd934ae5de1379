namespace Burrow.Game.Controls;

/// <summary>
/// The virtual axis the two old steering controls publish. It never falls back to the device axis of the same name,
/// so a key held on the keyboard and the on-screen value stay apart: the registry's axis reads the control's value only
/// and the device's axis reads the keys only.
/// </summary>
public static class LegacyAxis
{
    public static VirtualAxis? Register(string name) => VirtualInput.RegisterAxis(name, matchToInputSettings: false);

    public static void Remove(VirtualAxis? axis)
    {
        if (axis != null && ReferenceEquals(VirtualInput.GetVirtualAxis(axis.name), axis)) VirtualInput.RemoveAxis(axis.name);
    }

    /// <summary>The pause or the restart panel holds the run.</summary>
    public static bool GamePaused()
    {
        var p = PauseScript.instance;
        var r = RestartScript.instance;
        return (p != null && p!.paused) || (r != null && r!.paused);
    }
}
