namespace Quarry.Platform.Scene;

/// <summary>
/// A reference the code relies on: content must set it (a list: at least one entry and no empty ones), and a save
/// may not clear it. Checked when the file loads, so a missing part is one line at start and not an error every frame.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute;
