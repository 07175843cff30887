namespace Pelloro.Desktop;

/// <summary>What one poll tells the game of a mouse button or a key.</summary>
internal enum ButtonChange
{
    None,
    Press,
    Release,

    /// <summary>A press and its release both since the last poll: the host shows them in two frames, one after the other.</summary>
    Click,
}

/// <summary>
/// One mouse button or key, from raylib's state at each poll and the presses and releases the X server reported in
/// between. raylib's state alone misses a click (or a key's tap) whose press and release reach it in one poll; the
/// server's events show it, and it is told as a whole click. The server's events may reach this side a poll before or after raylib
/// sees them, so presses are counted: a press raylib saw is not told again when the server's report of it comes.
/// </summary>
internal sealed class ButtonState
{
    private bool _held;
    private bool _serverHeld;

    // Presses the server reported on the game's window that raylib has not shown (negative: raylib showed them first).
    private int _unseen;

    /// <summary>
    /// Takes raylib's state now and the server's events for this button since the last poll (true a press, false a
    /// release); presses count only while they are the game's (a button's with the pointer on the game's window, a
    /// key's with the keyboard on it).
    /// </summary>
    public ButtonChange Poll(bool held, IEnumerable<bool> serverEvents, bool onWindow)
    {
        bool reported = false;
        foreach (bool pressed in serverEvents)
        {
            reported = true;
            // A press the server reports while it holds the button already is the same press (a held key's repeat).
            if (pressed && onWindow && !_serverHeld)
                _unseen++;
            _serverHeld = pressed;
        }
        // Off the window nothing is owed; at rest, a press raylib showed first has had its report.
        if (!onWindow)
            _unseen = 0;
        else if (!reported && !held && !_held && !_serverHeld && _unseen < 0)
            _unseen = 0;
        if (held != _held)
        {
            _held = held;
            if (!held)
                return ButtonChange.Release;
            _unseen--;
            return ButtonChange.Press;
        }
        if (held || _serverHeld || _unseen <= 0)
            return ButtonChange.None;
        _unseen--;
        return ButtonChange.Click;
    }
}
