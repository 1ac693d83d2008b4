namespace Quarry.Platform.Input;

/// <summary>
/// A row of on/off inputs (pointer buttons, keys) that keeps every change a source reports between two frames, so a
/// press and its release that both land before the next frame are both seen: the frame shows it went down, was held
/// and went up.
/// </summary>
internal sealed class Switches(int count)
{
    private readonly bool[] _held = new bool[count], _down = new bool[count], _up = new bool[count];
    private readonly bool[] _next = new bool[count], _downNext = new bool[count], _upNext = new bool[count];

    /// <summary>Down at the end of the frame, or pressed during it.</summary>
    public bool Held(int i) => _held[i] || _down[i];

    /// <summary>Down at the end of the frame.</summary>
    public bool Final(int i) => _held[i];

    public bool Down(int i) => _down[i];
    public bool Up(int i) => _up[i];

    /// <summary>Released since the last commit: the next frame will show it going up.</summary>
    public bool ReleasePending(int i) => _upNext[i];

    public bool Any => Array.IndexOf(_held, true) >= 0 || Array.IndexOf(_down, true) >= 0;

    /// <summary>Reports the switch's state now; a change from the last report is a press or a release.</summary>
    public void Set(int i, bool held)
    {
        if (held == _next[i]) return;
        if (held) _downNext[i] = true;
        else _upNext[i] = true;
        _next[i] = held;
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < count; i++) Set(i, false);
    }

    public void Commit()
    {
        Array.Copy(_next, _held, count);
        Array.Copy(_downNext, _down, count);
        Array.Copy(_upNext, _up, count);
        Array.Clear(_downNext);
        Array.Clear(_upNext);
    }
}
