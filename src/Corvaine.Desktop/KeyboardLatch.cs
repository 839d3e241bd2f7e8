using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Corvaine.Desktop;

/// <summary>Feeds the UI's key polling from the window's key events, so that a key pressed and released between two frames still counts.</summary>
/// <remarks>
/// The frame loop samples the keyboard 30 times a second; a quick tap (or a test's synthetic key) can fall between two
/// samples and be lost. A key that went down since the last sample is reported down for one sample even if it is up again.
/// Typed characters come from the window's text events instead, which lose nothing. Tab, Enter and Escape are the game's
/// own (form order, submit, close): they go to <see cref="GameKey"/> and are hidden from the UI's polling.
/// </remarks>
public sealed class KeyboardLatch
{
    private readonly object _gate = new();
    private readonly HashSet<Keys> _down = new();
    private readonly HashSet<Keys> _tapped = new();

    /// <summary>Raised on the game thread for Tab, Enter and Escape, with whether a shift key is down.</summary>
    public event Action<Keys, bool>? GameKey;

    /// <summary>Hooks the window's key events.</summary>
    public KeyboardLatch(GameWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        window.KeyDown += (_, e) =>
        {
            lock (_gate)
            {
                _down.Add(e.Key);
                _tapped.Add(e.Key);
            }
            if (IsGameKey(e.Key))
            {
                GameKey?.Invoke(e.Key, _down.Contains(Keys.LeftShift) || _down.Contains(Keys.RightShift));
            }
        };
        window.KeyUp += (_, e) =>
        {
            lock (_gate)
            {
                _down.Remove(e.Key);
            }
        };
    }

    /// <summary>Fills <paramref name="keys"/> (indexed by key code) with the keys down now or tapped since the last call.</summary>
    public void Fill(bool[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Array.Clear(keys);
        lock (_gate)
        {
            foreach (var key in _down)
            {
                Mark(keys, key);
            }
            foreach (var key in _tapped)
            {
                Mark(keys, key);
            }
            _tapped.Clear();
        }
    }

    private static bool IsGameKey(Keys key) => key is Keys.Tab or Keys.Enter or Keys.Escape;

    private static void Mark(bool[] keys, Keys key)
    {
        if (IsGameKey(key))
        {
            return;
        }
        int index = (int)key;
        if (index >= 0 && index < keys.Length)
        {
            keys[index] = true;
        }
    }
}
