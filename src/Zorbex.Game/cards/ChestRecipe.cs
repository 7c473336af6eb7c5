namespace Zorbex.Game.Cards;

/// <summary>
/// One chest kind's recipe, as the design file gives it: the gold range, and per category the card
/// count, the draw's tendency (power-ups and boosters) and one blueprint range per card. A kind with
/// <see cref="coinSplit"/> takes its robot and gun cells from the coin: heads the plain ones, tails
/// the <c>…Tails</c> ones. A cell left out is an absent list.
/// </summary>
[Serializable]
public sealed class ChestRecipe
{
    [Serializable]
    public sealed class Cell
    {
        public int count;
        public int tendency;
        public int[] fp = [];
    }

    public int type;
    public string title = "";
    public int minGold;
    public int maxGold;
    public bool coinSplit;
    public Cell? powerUps;
    public Cell? equips;
    public Cell? robots;
    public Cell? guns;
    public Cell? robotsTails;
    public Cell? gunsTails;
}
