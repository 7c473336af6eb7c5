namespace Zorbex.Game.Match;

// The blueprints picked up in this match, kept for the result screen.
public sealed partial class SpawnManager
{
    /// <summary>Card kinds of a blueprint stack.</summary>
    public enum BpCardType
    {
        ROBOT = 1,
        GUN = 2,
    }

    /// <summary>One picked-up stack: the card kind, the robot or gun id, and how many.</summary>
    public sealed class BpCollectTable
    {
        public BpCardType type;
        public int id;
        public int count;
    }

    public readonly List<BpCollectTable> bpCollectList = new();
}
