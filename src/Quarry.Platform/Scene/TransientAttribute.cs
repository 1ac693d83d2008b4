namespace Quarry.Platform.Scene;

/// <summary>Keeps a public field or property out of content files and out of template copies: run-time state only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TransientAttribute : Attribute;
