/*
 * Checks that one idle X connection is enough to stop a display from resetting. The test opens the
 * hold first, lets a second client mark the root window and disconnect, and then reads the mark
 * through a third connection. Children polls over the hold to learn when the server has finished
 * with the second client, and Property reads the mark back. Both call Xlib directly, so the
 * display and window values passed around are raw native handles that the test closes itself.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Brask.Tests.Shared;

namespace Brask.Game.Tests.Window;

/// <summary>The test process's hold on a display that would start over whenever its last client left.</summary>
public sealed unsafe class DisplayHoldTests
{
    [WindowFact]
    public void A_held_display_keeps_its_state_once_its_other_clients_have_left()
    {
        Assert.True(DisplayHold.Held, "this test process holds its own display");
        using var display = VirtualDisplay.Start(resets: true);
        // The hold has to be open before the client below leaves; otherwise the display would be
        // without clients at that moment and would start over.
        var hold = DisplayHold.Open(display.Name);
        Assert.True(hold != IntPtr.Zero, $"no connection to {display.Name}: {display.Messages}");
        try
        {
            // A client marks the root window and leaves, as a window test's window does.
            var client = XOpenDisplay(display.Name);
            Assert.True(client != IntPtr.Zero, $"no connection to {display.Name}");
            var root = XDefaultRootWindow(client);
            // The window is never mapped. It only serves as a sign: the server destroys it when
            // its client's connection closes, so its id then drops out of the root's children.
            var window = XCreateSimpleWindow(client, root, 0, 0, 8, 8, 0, 0, 0);
            var mark = "kept"u8.ToArray();
            // Format 8 means single bytes and mode 0 replaces the value, so the length is 4 for
            // "kept", with no terminator.
            fixed (byte* text = mark)
                XChangeProperty(client, root, XInternAtom(client, "BRASK_MARK", false), XInternAtom(client, "STRING", false), 8, 0, text, mark.Length);
            XSync(client, false);
            XCloseDisplay(client);

            // The server has dealt with its leaving once its window is gone; a server that starts over would have done
            // it then, and dropped the mark with everything else.
            var clock = Stopwatch.StartNew();
            // The assertion is the loop's body, so the wait polls without a pause and fails after
            // two minutes.
            while (Children(hold, root).Contains(window))
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(2), $"the window of the client that left is still on {display.Name}");

            var next = XOpenDisplay(display.Name);
            Assert.True(next != IntPtr.Zero, $"no connection to {display.Name} after the other client left: {display.Messages}");
            try
            {
                Assert.Equal("kept", Property(next, XDefaultRootWindow(next), "BRASK_MARK"));
            }
            finally
            {
                XCloseDisplay(next);
            }
        }
        finally
        {
            // Runs after a failed assertion too, and before the using declaration disposes the
            // display.
            DisplayHold.Close(hold);
        }
    }

    /// <summary>
    /// XQueryTree returns zero on failure. The ids are copied into a managed list because the
    /// native array has to be released with XFree; it is null for a window without children.
    /// </summary>
    private static List<nuint> Children(IntPtr display, nuint window)
    {
        Assert.NotEqual(0, XQueryTree(display, window, out _, out _, out var children, out var count));
        var list = new List<nuint>();
        for (var i = 0; i < count; i++) list.Add(children[i]);
        if (children != null) XFree(children);
        return list;
    }

    private static string? Property(IntPtr display, nuint window, string name)
    {
        // The length counts 32-bit units, so 64 reads up to 256 bytes, and type 0 accepts whatever
        // type is stored. A missing property still gives status 0 but no data, which becomes null
        // here.
        var status = XGetWindowProperty(display, window, XInternAtom(display, name, false), 0, 64, false, 0,
            out _, out _, out var count, out _, out var data);
        Assert.Equal(0, status);
        if (data == null) return null;
        var text = System.Text.Encoding.ASCII.GetString(data, (int)count);
        XFree(data);
        return text;
    }

    private const string X11 = "libX11.so.6";

    /// <summary>
    /// In these imports nuint matches C's unsigned long, which Xlib uses for window and atom ids,
    /// and bool is marshalled as a four-byte integer like Xlib's Bool.
    /// </summary>
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColor, nuint background);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int count);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, bool delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] private static extern int XFree(void* data);
}
