using Quarry.Platform.Scene;

namespace Quarry.Game.Core;

/// <summary>A designer's note on a level template of what kind of level it is; which templates are boss levels is
/// decided by the list they are in, not by this.</summary>
public sealed class LevelDesignScript : Component
{
    public enum LevelType { None = 0, Normal = 1, WithTheBoss = 2 }

    public LevelType levelType;
}
