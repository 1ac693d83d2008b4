namespace Quarry.Platform.Scene;

/// <summary>A destroyed object or component reads as absent: <c>Exists()</c> is false for it and for null.</summary>
public static class ExistsExtensions
{
    public static bool Exists(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;
    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed && !component.Object.IsDestroyed;
    public static bool Exists(this SceneNode? node) => node is not null && !node.Object.IsDestroyed;
}
