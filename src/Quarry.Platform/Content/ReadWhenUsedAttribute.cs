namespace Quarry.Platform.Content;

/// <summary>
/// On a template field, or a list of them, of which a run places few (the levels): the templates are read from their
/// files when the game first asks for their prototypes, not when the content naming them is read, so a start reads
/// only what it shows. Their files must be there when the field is read. Whatever asks for a prototype during a scene
/// load (a component checking the scene, say) gets a broken file's one-line error there, and the load stops as for
/// any other broken file.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadWhenUsedAttribute : Attribute;
