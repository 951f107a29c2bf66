using System.Runtime.InteropServices;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// A connection of this process's own to the X server, for what Raylib does not tell: whether a server can be
/// reached at all (Raylib crashes when it opens a window without one), and the X11 id of the app's window,
/// which desktop tools such as xdg-screensaver take (Raylib only hands out its windowing library's pointer).
/// Hold the connection while the window opens: an X server with no client left resets itself, and a window
/// opened during the reset fails.
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    private const int KSearchLimit = 4096;

    private readonly nint _library;
    private readonly Xlib _x;
    private bool _disposed;

    private X11Connection(nint library, Xlib x)
    {
        _library = library;
        _x = x;
    }

    /// <summary>Connects to the server <c>DISPLAY</c> names; null off Linux, without Xlib or when none answers.</summary>
    public static X11Connection? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return null;
        }

        try
        {
            var x = new Xlib(library);
            if (x.Display != 0)
            {
                return new X11Connection(library, x);
            }
        }
        catch (EntryPointNotFoundException)
        {
        }

        NativeLibrary.Free(library);
        return null;
    }

    /// <summary>The id of this process's window with the given title, or null when there is none.</summary>
    public ulong? FindWindow(string title) => _disposed ? null : _x.FindWindow(Environment.ProcessId, title);

    /// <summary>
    /// Sends the window an empty client message, which ends a wait for events in the thread that owns it.
    /// Safe from any thread: calls on one connection are serialised here.
    /// </summary>
    public void Poke(ulong window)
    {
        lock (_x)
        {
            if (!_disposed)
            {
                _x.SendClientMessage((nuint)window);
            }
        }
    }

    public void Dispose()
    {
        lock (_x)
        {
            if (!_disposed)
            {
                _disposed = true;
                _x.Close();
                NativeLibrary.Free(_library);
            }
        }
    }

    /// <summary>The few Xlib calls used, bound to one loaded copy of the library and one connection.</summary>
    private sealed class Xlib
    {
        private const nuint KAnyPropertyType = 0;

        private readonly delegate* unmanaged<nint, nint> _openDisplay;
        private readonly delegate* unmanaged<nint, int> _closeDisplay;
        private readonly delegate* unmanaged<nint, nuint> _defaultRootWindow;
        private readonly delegate* unmanaged<nint, byte*, int, nuint> _internAtom;
        private readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, nint*, uint*, int> _queryTree;
        private readonly delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, nint*, int> _getWindowProperty;
        private readonly delegate* unmanaged<nint, nuint, nint*, int> _fetchName;
        private readonly delegate* unmanaged<nint, int> _free;
        private readonly delegate* unmanaged<nint, nuint, int, nint, byte*, int> _sendEvent;
        private readonly delegate* unmanaged<nint, int> _flush;
        private nuint _wakeAtom;

        public Xlib(nint library)
        {
            _openDisplay = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
            _closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            _defaultRootWindow = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(library, "XDefaultRootWindow");
            _internAtom = (delegate* unmanaged<nint, byte*, int, nuint>)NativeLibrary.GetExport(library, "XInternAtom");
            _queryTree = (delegate* unmanaged<nint, nuint, nuint*, nuint*, nint*, uint*, int>)NativeLibrary.GetExport(library, "XQueryTree");
            _getWindowProperty = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, nint*, int>)
                NativeLibrary.GetExport(library, "XGetWindowProperty");
            _fetchName = (delegate* unmanaged<nint, nuint, nint*, int>)NativeLibrary.GetExport(library, "XFetchName");
            _free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XFree");
            _sendEvent = (delegate* unmanaged<nint, nuint, int, nint, byte*, int>)NativeLibrary.GetExport(library, "XSendEvent");
            _flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XFlush");
            Display = _openDisplay(0);
        }

        public nint Display { get; }

        public void Close()
        {
            if (Display != 0)
            {
                _ = _closeDisplay(Display);
            }
        }

        /// <summary>An XClientMessageEvent in an XEvent's 192 bytes, laid out as on a 64-bit system.</summary>
        public void SendClientMessage(nuint window)
        {
            const int KClientMessage = 33;
            if (_wakeAtom == 0)
            {
                fixed (byte* name = "FRAME_LOOP_WAKE\0"u8)
                {
                    _wakeAtom = _internAtom(Display, name, 0);
                }
            }

            var e = stackalloc byte[192];
            new Span<byte>(e, 192).Clear();
            *(int*)e = KClientMessage;
            *(int*)(e + 16) = 1;
            *(nint*)(e + 24) = Display;
            *(nuint*)(e + 32) = window;
            *(nuint*)(e + 40) = _wakeAtom;
            *(int*)(e + 48) = 32;
            _ = _sendEvent(Display, window, 0, 0, e);
            _ = _flush(Display);
        }

        public ulong? FindWindow(int pid, string title)
        {
            nuint pidAtom;
            fixed (byte* name = "_NET_WM_PID\0"u8)
            {
                pidAtom = _internAtom(Display, name, 1);
            }

            if (pidAtom == 0)
            {
                return null;
            }

            var pending = new Queue<nuint>();
            pending.Enqueue(_defaultRootWindow(Display));
            for (var visited = 0; pending.Count > 0 && visited < KSearchLimit; visited++)
            {
                var window = pending.Dequeue();
                if (PidOf(window, pidAtom) == pid && NameOf(window) == title)
                {
                    return window;
                }

                foreach (var child in ChildrenOf(window))
                {
                    pending.Enqueue(child);
                }
            }

            return null;
        }

        private long? PidOf(nuint window, nuint pidAtom)
        {
            nuint type, count, after;
            int format;
            nint data;
            if (_getWindowProperty(Display, window, pidAtom, 0, 1, 0, KAnyPropertyType, &type, &format, &count, &after, &data) != 0)
            {
                return null;
            }

            try
            {
                // Xlib returns 32-bit properties as an array of C longs.
                return format == 32 && count > 0 && data != 0 ? *(nint*)data : null;
            }
            finally
            {
                if (data != 0)
                {
                    _ = _free(data);
                }
            }
        }

        private string? NameOf(nuint window)
        {
            nint name;
            if (_fetchName(Display, window, &name) == 0 || name == 0)
            {
                return null;
            }

            try
            {
                return Marshal.PtrToStringUTF8(name);
            }
            finally
            {
                _ = _free(name);
            }
        }

        private nuint[] ChildrenOf(nuint window)
        {
            nuint root, parent;
            nint children;
            uint count;
            if (_queryTree(Display, window, &root, &parent, &children, &count) == 0 || children == 0)
            {
                return [];
            }

            try
            {
                return new ReadOnlySpan<nuint>((void*)children, (int)count).ToArray();
            }
            finally
            {
                _ = _free(children);
            }
        }
    }
}
