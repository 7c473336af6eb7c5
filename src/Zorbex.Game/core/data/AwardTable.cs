namespace Zorbex.Game.Core.Data;

/// <summary>
/// The match-reward coefficients of one currency. The properties scale by the level factor on every
/// read, so a change of level or of the rates shows at once; the setters store the raw value.
/// </summary>
public sealed class AwardTable(float damage, float kill, float attack, float victory, float complete, float top1Damage, float top1Kill)
{
    public float damage = damage;
    public float kill = kill;
    public float attack = attack;
    public float victory = victory;
    public float complete = complete;
    public float top1Damage = top1Damage;
    public float top1Kill = top1Kill;

    public float Damage { get => damage * LevelFactor; set => damage = value; }

    public float Kill { get => kill * LevelFactor; set => kill = value; }

    public float Attack { get => attack * LevelFactor; set => attack = value; }

    public float Victory { get => victory * LevelFactor; set => victory = value; }

    public float Complete { get => complete * LevelFactor; set => complete = value; }

    public float Top1Damage { get => top1Damage * LevelFactor; set => top1Damage = value; }

    public float Top1Kill { get => top1Kill * LevelFactor; set => top1Kill = value; }

    /// <summary>The rate of the player's level, the last rate for higher levels (a negative level takes the first).</summary>
    public static float LevelFactor
    {
        get
        {
            var rates = MetaDataManager.instance?.awRates ?? MetaDataManager.DefaultAwRates;
            if (rates.Length == 0) return 1f;
            var level = Math.Clamp(MetaDataManager.playerLevel(), 0, rates.Length - 1);
            return rates[level];
        }
    }
}
