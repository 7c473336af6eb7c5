using Zorbex.Game.Cards;

namespace Zorbex.Game.Tests.Cards;

/// <summary>The chest draws' random source played from a script: the given values in order, then 0.</summary>
internal sealed class ScriptedDraws
{
    private readonly Queue<int> _values = new();

    public int taken;

    public ScriptedDraws(params int[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
        ChestUtil.next = () =>
        {
            taken++;
            return _values.Count > 0 ? _values.Dequeue() : 0;
        };
    }

    public void then(params int[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
    }

    public int left => _values.Count;
}
