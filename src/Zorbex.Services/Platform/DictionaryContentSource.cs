/*
 * Register fills two maps, one from address to builder and one from label to entries; EntriesOf
 * and Load only read them, and an unknown key gives an empty list or null.
 */
namespace Zorbex.Services.Platform;

/// <summary>A content source filled by registration: a label's entries and a builder per address.</summary>
public sealed class DictionaryContentSource : IContentSource
{
    private readonly Dictionary<string, List<ContentEntry>> _labels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _builders = new(StringComparer.Ordinal);

    public void Register(string address, Func<object> build, long size = 0, params string[] labels)
    {
        _builders[address] = build;
        foreach (var label in labels)
        {
            if (!_labels.TryGetValue(label, out var entries))
            {
                _labels[label] = entries = [];
            }
            // Registering an address again under a label replaces its entry, so its size is not
            // counted twice.
            entries.RemoveAll(e => e.Address == address);
            entries.Add(new ContentEntry(address, size));
        }
    }

    public IReadOnlyList<ContentEntry> EntriesOf(string label) => _labels.TryGetValue(label, out var entries) ? entries : [];

    /// <summary>
    /// The builder runs on each call; nothing is cached here.
    /// </summary>
    public object? Load(string address) => _builders.TryGetValue(address, out var build) ? build() : null;
}
