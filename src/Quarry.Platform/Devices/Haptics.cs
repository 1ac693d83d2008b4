using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Devices;

/// <summary>
/// Impact pulses. The platform counts them and tells listeners; the desktop program listens to give its own feedback
/// (a short camera nudge, a gamepad rumble). Game code reaches it through <c>Host.Service&lt;Haptics&gt;()</c>.
/// </summary>
public sealed class Haptics : HostService
{
    private readonly int[] _counts = new int[Enum.GetValues<HapticPulse>().Length];

    /// <summary>The player's setting: 0 turns the pulses off (they are still counted), anything else leaves them on.</summary>
    public const string EnabledKey = "prefs.haptics";

    /// <summary>Raised on the main thread by every pulse the player has not turned off, in the callback that asked for it.</summary>
    public event Action<HapticPulse>? Pulsed;

    public bool Enabled
    {
        get => Host.FindService<SettingsStore>()?.GetInt(EnabledKey, 1) != 0;
        set => Host.FindService<SettingsStore>()?.SetInt(EnabledKey, value ? 1 : 0);
    }

    public void Pulse(HapticPulse strength)
    {
        if ((uint)strength >= (uint)_counts.Length) throw new ArgumentOutOfRangeException(nameof(strength), strength, "not a pulse strength");
        _counts[(int)strength]++;
        if (Enabled) Pulsed?.Invoke(strength);
    }

    /// <summary>Pulses of that strength since the program started.</summary>
    public int Count(HapticPulse strength) => _counts[(int)strength];
}
