using System.Runtime.Serialization;

namespace Zorbex.Game.Core;

/// <summary>
/// Record classes to bytes and back (the progress file, the cloud copy, remote-call payloads), and
/// bit flags in an int. The bytes are MS-NRBF; reading maps only the known record classes, so bytes
/// from elsewhere, damaged or hostile, end in an error and never in a half-built record.
/// </summary>
public static class ZorbexUtils
{
    /// <summary>The object graph's bytes; none for none. An unserialisable member is an error.</summary>
    public static byte[]? SerializeToByteArray(object? obj)
    {
        if (obj is null) return null;
        using var stream = new MemoryStream();
        NrbfRecordWriter.Write(stream, obj);
        return stream.ToArray();
    }

    /// <summary>
    /// The record graph in the bytes; none for none. Throws <see cref="SerializationException"/> for
    /// bytes that do not hold a known record, and <see cref="InvalidCastException"/> for a known
    /// record that is not a <typeparamref name="T"/>.
    /// </summary>
    public static T? Deserialize<T>(byte[]? bytes) where T : class
    {
        if (bytes is null) return null;
        // Make sure T and the classes it names are known before the bytes name any of them.
        RecordSchema.Of(typeof(T));
        using var stream = new MemoryStream(bytes, writable: false);
        var root = NrbfRecordReader.Read(stream);
        return root as T ?? throw new InvalidCastException($"The data holds a '{root.GetType().Name}', not a '{typeof(T).Name}'.");
    }

    /// <summary>Makes a record class known to the reader ahead of time (payload classes of other features).</summary>
    public static void RegisterRecordType(Type type) => RecordSchema.Of(type);

    /// <summary>
    /// How strong the local player has been, from -0.5 (weak) to 0.5 (strong): the bots' hardness is
    /// raised by it. W, L: wins and losses; WD, LD, WK, LK: the average damage and kills of won and lost
    /// matches; F5, D5, K5: wins, average damage and average kills of the last five matches.
    /// </summary>
    public static float calculateExperienceCoef(int currentLevel, int totalWinCount, int totalLoseCount, int avgAllWinDamage, int avgAllLoseDamage,
        int avgAllWinKillCount, int avgAllLoseKillCount, int last5MacthesWinCount, int avgLast5MacthesDamage, int avgLast5MatchesKillCount)
    {
        var wins = totalWinCount;
        var losses = totalLoseCount == 0 ? 1 : totalLoseCount;
        var loseDamage = avgAllLoseDamage == 0 ? 1 : avgAllLoseDamage;
        var loseKills = avgAllLoseKillCount == 0 ? 1 : avgAllLoseKillCount;
        var wr = (float)wins / losses;
        var dr = (float)avgAllWinDamage / loseDamage;
        var kr = (float)avgAllWinKillCount / loseKills;

        var c = currentLevel < 6 ? 0f : currentLevel <= 10 ? 0.1f : 0.2f;
        // With few wins or few losses the ratios say little.
        var enough = wins > 2 && losses > 2;
        if (wr > 5f)
        {
            c += 0.2f;
            if (enough && dr > 1.2f) c += 0.1f;
        }
        else if (wr > 2f)
        {
            c += 0.15f;
            if (enough)
            {
                if (dr > 1.3f) c += 0.05f;
                else if (dr < 0.8f) c -= 0.05f;
                if ((double)kr > 1.3) c += 0.05f;
                else if (kr < 0.8f) c -= 0.05f;
            }
        }
        else if (wr > 1f)
        {
            c += 0.1f;
            if (enough)
            {
                if (dr > 1.4f) c += 0.1f;
                else if (dr < 0.8f) c -= 0.1f;
                if (kr > 1.4f) c += 0.1f;
                else if (kr < 0.8f) c -= 0.1f;
            }
        }
        else if (wr >= 1f)
        {
            // Even: no change.
        }
        else if (wr >= 0.5f)
        {
            c -= 0.1f;
            if (enough && dr < 0.8f) c -= 0.05f;
            if (enough && kr < 0.8f) c -= 0.05f;
        }
        else if (wr >= 0.2f)
        {
            c -= 0.15f;
            if (enough && dr < 0.3f) c -= 0.05f;
            if (enough && kr < 0.3f) c -= 0.05f;
        }
        else
        {
            c -= 0.25f;
            if (enough && dr < 0.5f) c -= 0.1f;
            if (enough && kr < 0.5f) c -= 0.1f;
        }

        if (wins + losses < 5) return c;

        c += last5MacthesWinCount switch
        {
            0 => -0.4f,
            1 => -0.3f,
            2 => -0.2f,
            3 => -0.05f,
            4 => 0.05f,
            _ => 0.1f,
        };
        var r5d = avgLast5MacthesDamage / ((loseDamage + avgAllWinDamage) * 0.5f);
        var r5k = avgLast5MatchesKillCount / ((loseKills + avgAllWinKillCount) * 0.5f);
        c += lastFiveTerm(r5d) + lastFiveTerm(r5k);
        if (c > 0f) c *= 0.7f;
        return Math.Clamp(c, -0.5f, 0.5f);

        static float lastFiveTerm(float ratio) => ratio > 2.5f ? 0.2f : ratio > 1.5f ? 0.1f : ratio < 0.4f ? -0.2f : ratio < 0.8f ? -0.1f : 0f;
    }

    public static bool IsSet(int flags, int flag) => (flags & flag) != 0;

    public static void Set(ref int flags, int flag) => flags |= flag;
}
