using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One connection of the process's own to the X server, opened before the first window and
/// kept until the process ends.
/// <para>An X server resets itself when its last client disconnects (an Xvfb started without
/// <c>-noreset</c>, as <c>xvfb-run</c> starts it, does so every time), and while it resets it
/// refuses new connections. Closing a window disconnects the window library; opening the next
/// window right after, in this process or in the next one started on the same screen, then
/// meets a server that is not there. raylib does not stop when its window library fails to
/// start: it goes on setting up drawing through the GL entry points of the previous window,
/// whose library is unloaded by then, and the process dies in native code. With this
/// connection held the server never loses its last client while the process lives, so every
/// window after the first finds it up; and the first window waits here, briefly, for a server
/// that is resetting after another process, or fails with a clear error instead of a crash
/// when the display does not answer at all.</para>
/// A Wayland-only session (no DISPLAY) needs none of this.
/// </summary>
static unsafe class DisplayConnection
{
    static nint display;

    /// <summary>How long <see cref="Hold"/> keeps trying while the server refuses
    /// connections (it resets within milliseconds, longer on a busy machine).</summary>
    internal static TimeSpan RetryFor { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>True once the connection is held.</summary>
    public static bool Held => display != 0;

    /// <summary>Connects to the X server named by DISPLAY unless already connected, retrying
    /// for <see cref="RetryFor"/>; throws <see cref="InvalidOperationException"/> when it
    /// cannot. Does nothing without DISPLAY.</summary>
    public static void Hold()
    {
        if (display != 0) return;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var export))
            throw new InvalidOperationException("libX11.so.6 could not be loaded, so no window can be opened on an X display (apt-get install libx11-6)");
        // The library stays loaded: the window library unloads its own reference when its last
        // window closes, and the connection lives in this one.
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)export;

        var waited = Stopwatch.StartNew();
        int attempts = 0;
        while (true)
        {
            attempts++;
            display = open(0);   // NULL: the display named by DISPLAY
            if (display != 0) return;
            if (waited.Elapsed >= RetryFor) break;
            Thread.Sleep(20);
        }
        throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
            $"The X display '{name}' accepts no connection ({attempts} attempts in {waited.Elapsed.TotalSeconds:F1} s): ") +
            "no X server runs there, or this process may not use it (XAUTHORITY). No window was opened.");
    }
}
