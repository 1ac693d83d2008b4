using Quarry.Platform.Scene;

namespace Quarry.Game.Variants;

/// <summary>A mark that effect objects may carry; it does nothing itself. <see cref="RemoveAfter"/> is what removes an effect.</summary>
public sealed class PEDestoryTimed : Component;
