using System.Runtime.InteropServices;

namespace Throng.Engine.Desktop;

/// <summary>
/// The mouse button presses the X server sees, read on a connection of our own. raylib keeps
/// only the state the buttons were in at its last event poll, so a click whose press and release
/// arrive in the same poll (a touchpad tap, a synthetic click) leaves no trace there. The X input
/// extension sends its raw events to every client that asks for them on the root window, so
/// reading them here takes nothing from the window's own connection. They carry no position:
/// whoever reads them decides whether the pointer was over the window.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    /// <summary>Left, middle and right, as X numbers them 1 to 3.</summary>
    public const int Buttons = 3;

    private const string X11 = "libX11.so.6";
    private const string XInput = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int MapLength = 32;

    private readonly int _opcode;
    private nint _display;

    // Physical button to the button the player's mapping makes of it (a left-handed mouse swaps them).
    private readonly byte[] _map = new byte[MapLength];
    private readonly int _mapped;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        fixed (byte* map = _map)
        {
            _mapped = Math.Clamp(XGetPointerMapping(display, map, MapLength), 0, MapLength);
        }
    }

    /// <summary>Null where there is no X server with the input extension; the log says why, in one line.</summary>
    public static X11RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string problem;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                problem = "the X display does not answer";
            }
            else if (Select(display, out problem) is { } opcode)
            {
                return new X11RawButtons(display, opcode);
            }
            else
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"{XInput} is not installed";
        }

        Log.Info($"X11RawButtons::Open() {problem}; a click shorter than a frame may go unseen");
        return null;
    }

    /// <summary>Adds the presses read since the last call to <paramref name="presses"/>, left, middle and right.</summary>
    public void Read(Span<int> presses)
    {
        XEvent xEvent;
        var cookie = (XGenericEventCookie*)&xEvent;
        while (_display != 0 && XPending(_display) > 0)
        {
            _ = XNextEvent(_display, &xEvent);
            if (xEvent.Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            if (cookie->EventType == RawButtonPress)
            {
                var button = Logical(((XIRawEvent*)cookie->Data)->Detail);
                if (button is >= 1 and <= Buttons)
                {
                    presses[button - 1]++;
                }
            }

            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    private static int? Select(nint display, out string problem)
    {
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
        {
            problem = "the X server has no input extension";
            return null;
        }

        // 2.2 is what we are written for; the server answers with what it has, and raw events need 2.0.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
        {
            problem = "the X server's input extension is older than 2.0";
            return null;
        }

        var bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] = 1 << (RawButtonPress & 7);
        var mask = new XIEventMask { DeviceId = AllMasterDevices, Length = 4, Mask = bits };
        _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        _ = XFlush(display);
        problem = "";
        return opcode;
    }

    private int Logical(int physical) => physical >= 1 && physical <= _mapped ? _map[physical - 1] : physical;

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int length);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* xEvent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(XInput)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    // Xlib's event union: 24 longs, of which only the type is read before the cookie.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEvent
    {
        [FieldOffset(0)]
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    // Only the head of the raw event; the valuators after it are never read.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Mask;
    }
}
