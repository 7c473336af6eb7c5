using Zorbex.Engine;

namespace Zorbex.Services.Platform;

/// <summary>
/// The engine's registered content as the catalogue's source. Built-in assets carry no size of their
/// own, so each counts a fixed number of bytes towards a label's download size.
/// </summary>
public sealed class EngineContentSource : IContentSource
{
    public EngineContentSource(long bytesPerAsset = 512 * 1024) => BytesPerAsset = bytesPerAsset;

    public long BytesPerAsset { get; }

    public IReadOnlyList<ContentEntry> EntriesOf(string label) =>
        Content.AddressesWithLabel(label).Select(address => new ContentEntry(address, BytesPerAsset)).ToList();

    /// <summary>The address's template (built on first use); callers instantiate copies of it.</summary>
    public object? Load(string address) => Content.Load(address);
}
