namespace Quarry.Platform.Content;

/// <summary>
/// A component that checks its own content after loading, once references are resolved (a button, say, checks that
/// its click handler names a real method). A problem stops the load with the file and object path.
/// </summary>
public interface IContentChecked
{
    /// <summary>Null when all is well; otherwise the field at fault and what is wrong with it.</summary>
    (string Field, string Problem)? CheckContent();
}
