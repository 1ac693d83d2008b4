namespace Quarry.Platform.Devices;

/// <summary>How hard an impact pulse is: soft for small events, medium for a rock giving way.</summary>
public enum HapticPulse { Soft, Medium }
