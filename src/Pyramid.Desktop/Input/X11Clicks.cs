/*
 * Counts completed mouse clicks on a private X connection, so that a press and release falling
 * between two frames is not lost. TryOpen connects, checks for XInput 2 and asks for raw button
 * events; it returns null when any of that is unavailable, and the caller then has no source. Each
 * TakeClicks call first drains the waiting events through Poll, which pairs presses with releases
 * in the down and clicks arrays, then hands over one button's count and zeroes it. RaylibDevices
 * uses that count only when Raylib itself saw no edge and the button is up.
 */
using System.Runtime.InteropServices;
using Pyramid.Engine.Diagnostics;
using Raylib_cs;

namespace Pyramid.Desktop.Input;

/// <summary>
/// Mouse clicks from the X server's raw input events (XInput 2), on a connection of our own: every press and
/// release arrives, however close together, where Raylib only samples the button once a frame. Used while the
/// game's window has the focus; without X or XInput 2 there is none and Raylib's edges are all there is.
/// </summary>
public sealed unsafe class X11Clicks : IClickSource, IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    private const int Buttons = 3;

    private readonly nint display;
    /// <summary>
    /// The server assigns an extension's opcode at run time, so it is kept from the query and used
    /// to tell XInput events from other generic events.
    /// </summary>
    private readonly int opcode;
    /// <summary>
    /// Outlives a single Poll: a press read in one call can be completed by a release read in a
    /// later one. Indexed like clicks: 0 left, 1 middle, 2 right.
    /// </summary>
    private readonly bool[] down = new bool[Buttons];
    private readonly int[] clicks = new int[Buttons];

    private X11Clicks(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Opens the source, or null (with the reason in the log) where there is no X server or no XInput 2.</summary>
    public static X11Clicks? TryOpen(Log log)
    {
        // The one failure path that returns null without a log line.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                log.Info("Input: no X display for raw clicks; short clicks may be missed.");
                return null;
            }

            // Passed by reference: the call asks for 2.0 and may overwrite both with what the
            // server supports. A return of 0 means success.
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                log.Info("Input: no XInput 2; short clicks may be missed.");
                return null;
            }

            // One bit per event type, numbered from the low bit of byte 0. Type 15 is bit 7 of
            // byte 1 (15 / 8 = 1, 15 % 8 = 7) and type 16 is bit 0 of byte 2.
            var bits = stackalloc byte[4];
            bits[RawButtonPress / 8] |= (byte)(1 << (RawButtonPress % 8));
            bits[RawButtonRelease / 8] |= (byte)(1 << (RawButtonRelease % 8));
            var mask = new EventMask { DeviceId = AllDevices, MaskLength = 4, Mask = bits };
            // Raw events are delivered through the root window, whichever window has the focus,
            // which is why Poll has to check the focus itself.
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Xlib buffers requests; flushing sends the selection now instead of at some later
            // call.
            XFlush(display);
            return new X11Clicks(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Input: raw clicks unavailable ({ex.Message}).");
            return null;
        }
    }

    public int TakeClicks(MouseButton button)
    {
        // The drain covers all three buttons, so clicks of the others stay in their counters until
        // they are asked for.
        Poll();
        var i = Index(button);
        if (i < 0)
        {
            return 0;
        }

        var n = clicks[i];
        clicks[i] = 0;
        return n;
    }

    /// <summary>Reads what the server has sent; clicks count only while the game's window has the focus.</summary>
    private void Poll()
    {
        // Read once per drain and applied to every event in it, whenever the event happened.
        var focused = Raylib.IsWindowFocused();
        // Room for Xlib's largest event, a union padded to 24 longs.
        var ev = stackalloc long[24];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (Cookie*)ev;
            // The payload is fetched only for this extension's events. Where the fetch fails there
            // is nothing to free, so skipping ahead of the try block is right.
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || !XGetEventData(display, cookie))
            {
                continue;
            }

            try
            {
                var raw = (RawEvent*)cookie->Data;
                // X counts buttons from 1, so left becomes 0. Wheel steps arrive as buttons 4 and
                // up and are dropped here; the finally block still frees their data.
                var i = raw->Detail - 1;
                if (i is < 0 or >= Buttons)
                {
                    continue;
                }

                if (cookie->EvType == RawButtonPress)
                {
                    // Recorded with or without focus, so the pairing stays correct; only the
                    // counting below depends on focus.
                    down[i] = true;
                }
                else if (cookie->EvType == RawButtonRelease && down[i])
                {
                    // A release without a known press is ignored. Press, release, press in one
                    // drain gives one click and leaves the button down for the next.
                    down[i] = false;
                    if (focused)
                    {
                        clicks[i]++;
                    }
                }
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    // X numbers the buttons 1 left, 2 middle, 3 right.
    private static int Index(MouseButton button) => button switch
    {
        MouseButton.Left => 0,
        MouseButton.Middle => 1,
        MouseButton.Right => 2,
        _ => -1,
    };

    /// <summary>
    /// No TakeClicks may follow, since Poll would use the closed connection.
    /// </summary>
    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>
    /// Overlays the start of the event buffer, so field order and widths must match Xlib's struct;
    /// nuint stands for C's unsigned long.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public void* Data;
    }

    /// <summary>
    /// Covers only the leading fields of the native struct, which is enough because it is only read
    /// through a pointer and never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, long* ev);

    [DllImport("libX11.so.6")]
    private static extern bool XGetEventData(nint display, Cookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(nint display, Cookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
