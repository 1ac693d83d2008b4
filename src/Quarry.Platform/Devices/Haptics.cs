using Quarry.Platform.Hosting;

namespace Quarry.Platform.Devices;

/// <summary>
/// Impact pulses. The platform counts them and tells listeners; the desktop program listens to give its own feedback
/// (a short camera nudge, a gamepad rumble). Game code reaches it through <c>Host.Service&lt;Haptics&gt;()</c>.
/// </summary>
public sealed class Haptics : HostService
{
    private readonly int[] _counts = new int[Enum.GetValues<HapticPulse>().Length];

    /// <summary>Raised on the main thread by every pulse, in the callback that asked for it.</summary>
    public event Action<HapticPulse>? Pulsed;

    public void Pulse(HapticPulse strength)
    {
        if ((uint)strength >= (uint)_counts.Length) throw new ArgumentOutOfRangeException(nameof(strength), strength, "not a pulse strength");
        _counts[(int)strength]++;
        Pulsed?.Invoke(strength);
    }

    /// <summary>Pulses of that strength since the program started.</summary>
    public int Count(HapticPulse strength) => _counts[(int)strength];
}
