namespace Zorbex.Game.Core.Data;

/// <summary>
/// A design's model address, made once for the name it was last asked for: a robot's spawn asks for it several
/// times, and a new string each time would be garbage in battle.
/// </summary>
internal struct ModelAddressCache
{
    private string? _address;
    private string? _of;

    public string For(string prefix, string? name)
    {
        if (_address is null || !ReferenceEquals(_of, name))
        {
            _address = prefix + name + ".prefab";
            _of = name;
        }
        return _address;
    }
}
