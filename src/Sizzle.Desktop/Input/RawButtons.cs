using System.Runtime.InteropServices;

namespace Sizzle.Desktop.Input;

/// <summary>
/// Every press and release of the primary mouse button, in order, as the X server reports them. The window
/// library keeps only the button's state at each poll, so a click whose press and release both arrive between
/// two polls (a touchpad's tap, a quick click, a synthetic click) leaves no trace there. The X input extension's
/// raw button events are sent to any client that asks for them, alongside the window's own events, so a
/// second connection of our own sees each of them. They say nothing of where the pointer is or which window it
/// is over: the caller decides which presses were meant for the game.
/// <para>
/// Open returns none where there is no X display or no input extension (another platform, an X server
/// without it): the caller falls back to the window library's own view of the button.
/// </para>
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventMaskBytes = 4;
    private const int XEventBytes = 24 * 8;
    private const int MaxButtons = 32;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly nint x11;
    private readonly nint xi;
    private readonly nint display;
    private readonly int opcode;
    private readonly byte[] mapping = new byte[MaxButtons];
    private readonly int mappedButtons;
    private readonly delegate* unmanaged<nint, int> pending;
    private readonly delegate* unmanaged<nint, byte*, int> nextEvent;
    private readonly delegate* unmanaged<nint, byte*, int> getEventData;
    private readonly delegate* unmanaged<nint, byte*, void> freeEventData;
    private readonly delegate* unmanaged<nint, int> closeDisplay;
    private bool disposed;

    private RawButtons(nint x11, nint xi, nint display, int opcode)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");

        // Raw events carry the physical button; the pointer mapping (a left-handed mouse) says which is primary.
        var getMapping = (delegate* unmanaged<nint, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        fixed (byte* map = mapping)
        {
            mappedButtons = Math.Clamp(getMapping(display, map, MaxButtons), 0, MaxButtons);
        }
    }

    /// <summary>Connects to the X display and asks for raw button events; none when that cannot be done here.</summary>
    public static RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        nint display = 0;
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var defaultRoot = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<nint, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            display = open(0);
            if (display == 0)
            {
                return Fail(x11, xi, 0);
            }

            int opcode;
            int firstEvent;
            int firstError;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
            {
                if (queryExtension(display, n, &opcode, &firstEvent, &firstError) == 0)
                {
                    return Fail(x11, xi, display);
                }
            }

            // Raw events reach every client that asks, grab or no grab, from version 2.1 on.
            int major = 2;
            int minor = 2;
            if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                return Fail(x11, xi, display);
            }

            byte* bits = stackalloc byte[EventMaskBytes];
            new Span<byte>(bits, EventMaskBytes).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = EventMaskBytes, Mask = bits };
            selectEvents(display, defaultRoot(display), &mask, 1);
            flush(display);
            return new RawButtons(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            return Fail(x11, xi, display);
        }
    }

    private static RawButtons? Fail(nint x11, nint xi, nint display)
    {
        if (display != 0)
        {
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            close(display);
        }

        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>
    /// Reads what the server has sent since the last call and adds each change of the primary button to
    /// <paramref name="changes"/> in order: true for a press, false for a release.
    /// </summary>
    public void Drain(List<bool> changes)
    {
        if (disposed)
        {
            return;
        }

        byte* ev = stackalloc byte[XEventBytes];
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode)
            {
                continue;
            }

            int type = *(int*)(ev + CookieEventType);
            if ((type != RawButtonPress && type != RawButtonRelease) || getEventData(display, ev) == 0)
            {
                continue;
            }

            byte* raw = *(byte**)(ev + CookieData);
            int button = *(int*)(raw + RawDetail);
            freeEventData(display, ev);
            if (Primary(button))
            {
                changes.Add(type == RawButtonPress);
            }
        }
    }

    /// <summary>True when a physical button is the one the pointer mapping makes the first (left) button.</summary>
    private bool Primary(int physical) =>
        physical >= 1 && (physical > mappedButtons ? physical == 1 : mapping[physical - 1] == 1);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        closeDisplay(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
