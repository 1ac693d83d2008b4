namespace Quarry.Platform.Input;

/// <summary>
/// A row of on/off inputs (pointer buttons, keys). A source reports each one's state as the frame ends (the last report
/// wins, so one source may overwrite another's), and may also report presses and releases one by one, in order, so a
/// press and its release that both land before the next frame are both seen: that frame shows it went down, was held
/// and went up.
/// </summary>
internal sealed class Switches
{
    private readonly int _count;
    private readonly bool[] _held, _down, _up;
    private readonly bool[] _next, _downNext, _upNext;

    public Switches(int count)
    {
        // A row is recorded as one 64-bit mask per frame.
        if (count > 64) throw new ArgumentOutOfRangeException(nameof(count), count, "a row holds at most 64 inputs");
        _count = count;
        _held = new bool[count]; _down = new bool[count]; _up = new bool[count];
        _next = new bool[count]; _downNext = new bool[count]; _upNext = new bool[count];
    }

    /// <summary>Down at the end of the frame, or pressed during it.</summary>
    public bool Held(int i) => _held[i] || _down[i];

    /// <summary>Down at the end of the frame.</summary>
    public bool Final(int i) => _held[i];

    public bool Down(int i) => _down[i];
    public bool Up(int i) => _up[i];

    public bool Any => Array.IndexOf(_held, true) >= 0 || Array.IndexOf(_down, true) >= 0;

    /// <summary>Released since the last commit: the next frame will show it going up.</summary>
    public bool ReleasePending(int i) => _upNext[i] || (_held[i] && !_next[i]);

    /// <summary>The state as the frame ends; the last report wins.</summary>
    public void Set(int i, bool held) => _next[i] = held;

    /// <summary>One press or release, in order after those reported before it.</summary>
    public void Change(int i, bool held)
    {
        if (held == _next[i]) return;
        if (held) _downNext[i] = true;
        else _upNext[i] = true;
        _next[i] = held;
    }

    public void ReleaseAll() => Array.Clear(_next);

    /// <summary>The committed frame as bit masks (bit i is input i): down at its end, pressed, released.</summary>
    public (ulong Final, ulong Down, ulong Up) Masks() => (Mask(_held), Mask(_down), Mask(_up));

    /// <summary>Makes the next commit show exactly these masks, as a recorded frame did.</summary>
    public void Load(ulong final, ulong down, ulong up)
    {
        for (int i = 0; i < _count; i++)
        {
            _next[i] = (final >> i & 1) != 0;
            _downNext[i] = (down >> i & 1) != 0;
            _upNext[i] = (up >> i & 1) != 0;
        }
    }

    private static ulong Mask(bool[] bits)
    {
        ulong mask = 0;
        for (int i = 0; i < bits.Length; i++) if (bits[i]) mask |= 1UL << i;
        return mask;
    }

    public void Commit()
    {
        for (int i = 0; i < _count; i++)
        {
            _down[i] = _downNext[i] || (!_held[i] && _next[i]);
            _up[i] = _upNext[i] || (_held[i] && !_next[i]);
            _held[i] = _next[i];
        }
        Array.Clear(_downNext);
        Array.Clear(_upNext);
    }
}
