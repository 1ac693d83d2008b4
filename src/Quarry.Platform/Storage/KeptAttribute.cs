namespace Quarry.Platform.Storage;

/// <summary>
/// A field or property of a component that the saved game keeps: written by every save and put back when the scene
/// loads again, before the component starts. It takes effect on objects whose <see cref="SaveMarker"/> lists the
/// component. Kept values: numbers, bools, strings, enums, vectors, colours, lists and arrays of these, references to
/// scene objects, nodes and components (by object id), and assets (by path).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class KeptAttribute : Attribute;
