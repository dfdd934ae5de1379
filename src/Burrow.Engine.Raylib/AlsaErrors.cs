using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Burrow.Engine.Raylib;

/// <summary>
/// Switches the system sound library's error printing off and on again. raylib's audio loads that library itself,
/// so the handler set here is the one it meets. Where the library is missing, nothing happens.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static IntPtr _lib;

    /// <summary>Silences the library; the handle to give <see cref="Restore"/>, zero when there is no library.</summary>
    public static IntPtr Silence()
    {
        var set = SetHandler();
        if (set == IntPtr.Zero) return IntPtr.Zero;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Ignore);
        return set;
    }

    /// <summary>Gives the library its own printing back (a null handler is its default).</summary>
    public static void Restore(IntPtr set)
    {
        if (set == IntPtr.Zero) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)(IntPtr.Zero);
    }

    private static IntPtr SetHandler()
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        // Kept loaded for the process, as the sound code keeps it.
        if (_lib == IntPtr.Zero && !NativeLibrary.TryLoad("libasound.so.2", out _lib)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(_lib, "snd_lib_error_set_handler", out var set) ? set : IntPtr.Zero;
    }

    // The library calls this with a format's arguments after these; they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
