// NativeChecks: what the window host asks the system before raylib starts. raylib's window start kills the
// process (SIGSEGV) when the display named in DISPLAY cannot be opened, so the display is opened once with
// libX11 and closed again first. The sound device's start makes the ALSA library print a page of lines on
// a machine without sound; its error handler is silenced while the device opens, so the host can say it in
// one line instead. Needs: libX11 for an X11 display (present wherever raylib's GLFW runs), libasound when
// it is there (optional).
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Latchwork.Engine.Raylib;

internal static unsafe partial class NativeChecks
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);

    /// <summary>
    /// True when a window can be opened: the X11 display named in DISPLAY opens (tried and closed again), or,
    /// without DISPLAY, the Wayland socket named in WAYLAND_DISPLAY exists. On other systems than Linux the
    /// windowing system is always there.
    /// </summary>
    public static bool DisplayOpens()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x11))
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero); // NULL: the display named in DISPLAY
                if (d == IntPtr.Zero) return false;
                XCloseDisplay(d);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(wayland)) return false;
        if (Path.IsPathRooted(wayland)) return File.Exists(wayland);
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, wayland));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    /// <summary>Runs <paramref name="start"/> with the ALSA library's error lines silenced (when the library is
    /// there); its default handler is back afterwards.</summary>
    public static void WithAlsaSilenced(Action start)
    {
        bool silenced = false;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // The handler is declared variadic in C; one that reads none of the extra arguments is safe to call so.
                snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError);
                silenced = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { start(); }
        finally { if (silenced) snd_lib_error_set_handler(IntPtr.Zero); }
    }
}
