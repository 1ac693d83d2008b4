namespace Quarry.Platform.Scene;

/// <summary>
/// An object template: a prototype tree built from content that belongs to no scene and never wakes.
/// <see cref="Scene.Instantiate(Template)"/> deep-copies it into a scene. A template named by a field marked
/// <see cref="Content.ReadWhenUsedAttribute"/> is read from its file, and checked, the first time its prototype is
/// asked for.
/// </summary>
public sealed class Template : Asset
{
    public Template(SceneObject prototype, string path)
    {
        Read = prototype;
        AssetPath = path;
    }

    /// <summary>A template whose file is not read yet.</summary>
    internal Template(string path) => AssetPath = path;

    /// <summary>The prototype, read now if it waits to be; a broken file throws its <see cref="Content.ContentException"/>.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (BeforeUse is { } before)
            {
                before(this);
                BeforeUse = null;
            }
            return Read ?? throw new InvalidOperationException($"the template '{AssetPath}' was never read");
        }
    }

    public string Name => Prototype.Name;

    /// <summary>Its file has been read into the prototype.</summary>
    public bool IsRead => Read is not null;

    /// <summary>The prototype once its file is read.</summary>
    internal SceneObject? Read { get; set; }

    /// <summary>What must happen before the prototype is first used: reading it, checking it.</summary>
    internal Action<Template>? BeforeUse { get; set; }

    /// <summary>Its parts have checked themselves (see ContentLibrary.CheckTemplate).</summary>
    internal bool Checked { get; set; }
}
