using Zorbex.Services.Platform;

namespace Zorbex.Game.Core.Data;

/// <summary>
/// The catalogue's source with the design assets in it: the design labels and addresses are answered
/// from the shipped design files, everything else by the source it wraps (the engine's content).
/// </summary>
public sealed class DesignContentSource : IContentSource
{
    private readonly DictionaryContentSource _design = new();
    private readonly IContentSource? _rest;

    public DesignContentSource(IContentSource? rest = null)
    {
        _rest = rest;
        DesignAssets.registerInto(_design);
    }

    public IReadOnlyList<ContentEntry> EntriesOf(string label)
    {
        var design = _design.EntriesOf(label);
        if (_rest is null) return design;
        var rest = _rest.EntriesOf(label);
        return design.Count == 0 ? rest : rest.Count == 0 ? design : design.Concat(rest).ToList();
    }

    public object? Load(string address) => _design.Load(address) ?? _rest?.Load(address);
}
