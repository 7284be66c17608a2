using System.Runtime.InteropServices;
using Hoofhaven.Engine.Diagnostics;
using EngineMouse = Hoofhaven.Engine.Input.MouseButton;

namespace Hoofhaven.Host;

/*
 * The window library only keeps whether a mouse button is down when a frame polls, so a click
 * whose press and release both land between two polls (a quick tap on a touchpad, a light click)
 * leaves no trace. On X11 this listens on its own connection for the server's raw button presses,
 * which every client may receive, and reports each press since the last frame; the caller counts
 * them only while the window has the focus and the pointer. Where there is no X display (or no
 * XInput 2) it stays closed and the held state alone is used.
 */
internal sealed unsafe class X11ButtonPresses : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;

    private nint _display;
    private int _opcode;
    // XEvent is a union of 24 longs; the cookie shares its first bytes.
    private readonly nint[] _event = new nint[24];

    private X11ButtonPresses(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the X display the window is on; null (with a log line) where there is none.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return Closed("the X display could not be opened");
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0 || XIQueryVersion(display, &major, &minor) != 0)
            {
                XCloseDisplay(display);
                return Closed("the X server has no XInput 2");
            }
            var mask = stackalloc byte[4];
            mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var eventMask = new XiEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Closed(e.Message);
        }
    }

    private static X11ButtonPresses? Closed(string why)
    {
        Log.Info($"RaylibInput : quick clicks between two frames are read from the held state only ({why}).");
        return null;
    }

    /// <summary>Marks in <paramref name="pressed"/> (indexed by the engine's mouse buttons) every button pressed since the last call.</summary>
    public void Drain(bool[] pressed)
    {
        if (_display == 0) return;
        fixed (nint* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode || cookie->EvType != XiRawButtonPress) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                var index = EngineButtonOf(((XiRawEvent*)cookie->Data)->Detail);
                if (index >= 0 && index < pressed.Length) pressed[index] = true;
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right, 4 to 7 the wheel; -1 for a button the game has no use for.</summary>
    public static int EngineButtonOf(int xButton) => xButton switch
    {
        1 => (int)EngineMouse.Left,
        2 => (int)EngineMouse.Middle,
        3 => (int)EngineMouse.Right,
        _ => -1,
    };

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XiEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XiRawEvent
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

    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(LibX11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern int XFlush(nint display);
    [DllImport(LibX11)] private static extern int XPending(nint display);
    [DllImport(LibX11)] private static extern int XNextEvent(nint display, nint* xevent);
    [DllImport(LibX11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nint window, XiEventMask* masks, int count);
}
