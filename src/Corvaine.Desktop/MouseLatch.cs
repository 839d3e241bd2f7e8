using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop;

/// <summary>Feeds the UI's mouse polling so that a button pressed and released between two frames still counts as a press.</summary>
/// <remarks>
/// The game framework only offers the mouse's state at the moment of polling, 30 times a second; a quick click (or a
/// test's synthetic one) can fall between two samples. The window library's event watch sees every button event; a
/// press seen since the last sample is reported down for one sample, and the release follows at the next.
/// </remarks>
public static unsafe class MouseLatch
{
    private const uint MouseButtonDown = 0x401;
    private const int ButtonOffset = 16;
    private static int _pressed;

    /// <summary>Starts watching the window library's events; returns false when the library cannot be reached.</summary>
    public static bool Install()
    {
        try
        {
            Sdl.AddEventWatch(&Watch, IntPtr.Zero);
            return true;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The mouse's state for the UI: the framework's state, with a press seen since the last call reported as held.</summary>
    public static MouseInfo Poll()
    {
        var state = Mouse.GetState();
        bool tapped = Interlocked.Exchange(ref _pressed, 0) != 0;
        return new MouseInfo
        {
            Position = state.Position,
            IsLeftButtonDown = state.LeftButton == ButtonState.Pressed || tapped,
            IsMiddleButtonDown = state.MiddleButton == ButtonState.Pressed,
            IsRightButtonDown = state.RightButton == ButtonState.Pressed,
            Wheel = state.ScrollWheelValue,
        };
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        if (*(uint*)sdlEvent == MouseButtonDown && *((byte*)sdlEvent + ButtonOffset) == 1)
        {
            Interlocked.Exchange(ref _pressed, 1);
        }
        return 1;
    }
}
