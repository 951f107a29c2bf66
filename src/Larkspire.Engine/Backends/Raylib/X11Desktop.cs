/*
 * Asks the X server through Xlib whether it answers at all, and which window carries this
 * process's id and a given title. IsDisplayReachable just opens and closes a display, while
 * FindWindow hands over to Search, which walks the window tree from the root, testing windows with
 * PidOf and NameOf and queueing what ChildrenOf returns. Nothing is kept between calls: each opens
 * its own connection and closes it again. A missing library or entry point surfaces as an
 * exception at the native call, which both public methods turn into a plain false or null.
 */
using System.Runtime.InteropServices;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// What the window needs to ask the X server itself: whether one can be reached at all (Raylib crashes when
/// it opens a window without one), and the X11 id of this process's window, which desktop tools such as
/// xdg-screensaver take (Raylib only hands out its windowing library's own pointer).
/// </summary>
internal static partial class X11Desktop
{
    private const string KLibrary = "libX11.so.6";
    private const nuint KAnyPropertyType = 0;
    /// <summary>
    /// Bounds the windows examined, not those queued; a window further down the breadth-first order
    /// than this is reported as not found.
    /// </summary>
    private const int KSearchLimit = 4096;

    /// <summary>False when <c>DISPLAY</c> names no X server that answers, or Xlib is not installed.</summary>
    public static bool IsDisplayReachable()
    {
        // XOpenDisplay(0) passes a null name, which makes Xlib read DISPLAY itself, so without the
        // variable there is nothing to connect to.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The id of this process's window with the given title, or null off X11 or when it cannot be found.</summary>
    public static ulong? FindWindow(string title)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            return Search(Environment.ProcessId, title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static ulong? Search(int pid, string title)
    {
        // The finally below closes this connection on every path out. The returned id belongs to
        // the server, so it stays usable after the close.
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        try
        {
            // The 1 asks for the atom only if it already exists. Zero means no client has
            // registered the name, so no window can carry the property and the walk is pointless.
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            if (pidAtom == 0)
            {
                return null;
            }

            // Window managers often wrap an app's window in a frame of their own, so looking at
            // the root's direct children would not be enough.
            var pending = new Queue<nuint>();
            pending.Enqueue(XDefaultRootWindow(display));
            for (var visited = 0; pending.Count > 0 && visited < KSearchLimit; visited++)
            {
                var window = pending.Dequeue();
                // A null pid never equals a number, so windows without the property drop out here
                // and their names are not fetched. The title is still needed because one process
                // can own several windows.
                if (PidOf(display, window, pidAtom) == pid && NameOf(display, window) == title)
                {
                    return window;
                }

                foreach (var child in ChildrenOf(display, window))
                {
                    pending.Enqueue(child);
                }
            }

            return null;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static unsafe long? PidOf(nint display, nuint window, nuint pidAtom)
    {
        // Reads one 32-bit item from offset 0 and leaves the property in place (delete is 0). A
        // window lacking the property still counts as success, but with format 0, hence the
        // further checks below.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, KAnyPropertyType, out _, out var format, out var count, out _, out var data) != 0)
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
                _ = XFree(data);
            }
        }
    }

    private static string? NameOf(nint display, nuint window)
    {
        if (XFetchName(display, window, out var name) == 0 || name == 0)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(name);
        }
        finally
        {
            _ = XFree(name);
        }
    }

    private static unsafe nuint[] ChildrenOf(nint display, nuint window)
    {
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0 || children == 0)
        {
            return [];
        }

        try
        {
            // The span points into memory Xlib owns, so the ids are copied to a managed array
            // before the finally frees it.
            return new ReadOnlySpan<nuint>((void*)children, (int)count).ToArray();
        }
        finally
        {
            _ = XFree(children);
        }
    }

    [LibraryImport(KLibrary)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(KLibrary)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(KLibrary)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(KLibrary, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(KLibrary)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    /// <summary>
    /// Xlib's Window, Atom and item counts are C unsigned longs, pointer-sized on Linux, so they
    /// must stay nuint; a 32-bit type would not match on a 64-bit system.
    /// </summary>
    [LibraryImport(KLibrary)]
    private static partial int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [LibraryImport(KLibrary)]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport(KLibrary)]
    private static partial int XFree(nint data);
}
