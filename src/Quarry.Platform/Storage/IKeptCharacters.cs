namespace Quarry.Platform.Storage;

/// <summary>
/// A component that can hand over one of its kept strings as characters, so the save writes it without the string
/// being made. False leaves the member to the save's usual reading.
/// </summary>
internal interface IKeptCharacters
{
    bool TryKeptCharacters(string member, out ReadOnlySpan<char> characters);
}
