namespace Quarry.Platform.Scene;

/// <summary>
/// An object template: a prototype tree built from content that belongs to no scene and never wakes.
/// <see cref="Scene.Instantiate(Template)"/> deep-copies it into a scene.
/// </summary>
public sealed class Template : Asset
{
    public Template(SceneObject prototype, string path)
    {
        Prototype = prototype;
        AssetPath = path;
    }

    public SceneObject Prototype { get; }
    public string Name => Prototype.Name;

    /// <summary>Its parts have checked themselves (see ContentLibrary.CheckTemplate).</summary>
    internal bool Checked { get; set; }
}
