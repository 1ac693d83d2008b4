namespace Quarry.Platform.Graphics;

/// <summary>
/// Depth (or stencil) comparison codes as materials store them in float properties such as "_ZTest".
/// A fragment passes when its value compares so against the one already in the buffer; <see cref="Disabled"/>
/// switches the test off, which passes everything.
/// </summary>
public enum CompareFunction
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
