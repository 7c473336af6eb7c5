using Zorbex.Game.Cards;

namespace Zorbex.Game.Match;

public sealed partial class SpawnManager
{
    /// <summary>One stack of blueprints taken in this match: a robot or gun design and how many of it.</summary>
    [Serializable]
    public sealed class BpCollectTable
    {
        public Chest.CardType type;
        public int id;
        public int count;
    }
}
