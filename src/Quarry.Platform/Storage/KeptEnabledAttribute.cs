namespace Quarry.Platform.Storage;

/// <summary>The saved game also keeps the component's own enabled flag, so a component switched off stays off.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class KeptEnabledAttribute : Attribute;
