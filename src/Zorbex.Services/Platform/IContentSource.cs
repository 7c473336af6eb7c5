namespace Zorbex.Services.Platform;

/// <summary>Where built-in content comes from: the assets of a label, and building one by address.</summary>
public interface IContentSource
{
    IReadOnlyList<ContentEntry> EntriesOf(string label);

    /// <summary>The built asset, or null when nothing is registered at the address.</summary>
    object? Load(string address);
}
