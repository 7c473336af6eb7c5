/*
 * Turns submitted profile text into a fresh JSON object by copying across named keys one at a
 * time, so an unknown key is dropped without an error. Read is the way in: it checks the size,
 * parses, then runs the field tables through Integer, Text and List. These helpers don't throw on
 * a bad value; they add a message to one shared error list and return a placeholder, and Read
 * discards the whole result if that list is not empty. ProfileStore then saves the JSON, with
 * level and flag as columns of their own.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Leagues;

/// <summary>
/// The public part of a submitted profile, checked and rebuilt from the keys others may see: the
/// statistics, level, flag, language, run dates, and the robots and guns. Anything else (the push
/// token, the attribution and advertising ids, "anc", unknown keys) is dropped here, so what is kept
/// and served holds nothing private. The player's id and name are the back end's, not the profile's.
/// </summary>
public sealed class PublicProfile
{
    public const int MaxBytes = 64 * 1024;
    public const int MaxGuns = 400;
    public const int MaxRobots = 100;
    public const int MaxTextLength = 64;

    /// <summary>
    /// Adding a key to one of these tables makes it part of the stored JSON that PublicAsync
    /// returns.
    /// </summary>
    private static readonly string[] Statistics = ["totalPlayCount", "totalWinCount", "totalKillCount", "maxDamageCount", "maxKillCount", "dieCount"];
    private static readonly string[] Texts = ["lang", "firstRun", "lastRun"];
    /// <summary>
    /// Min has two uses: it is the lowest value accepted and the value written when the field is
    /// missing, so a gun without "rI" is kept with -1.
    /// </summary>
    private static readonly (string Key, int Min, int Max)[] GunFields = [("i", 0, int.MaxValue), ("gI", 0, 100_000), ("rI", -1, int.MaxValue), ("mI", -1, 16), ("uV", 0, 1000)];
    private static readonly (string Key, int Min, int Max)[] RobotFields = [("Id", 0, int.MaxValue), ("rId", 0, 100_000), ("sId", 0, 100_000), ("uV", 0, 10_000)];

    /// <summary>
    /// Private so that instances come from Read, which passes the same level and flag it wrote into
    /// the JSON.
    /// </summary>
    private PublicProfile(JsonObject json, int level, int flagId)
    {
        Json = json;
        Level = level;
        FlagId = flagId;
    }

    /// <summary>The kept profile: only public keys.</summary>
    public JsonObject Json { get; }

    public int Level { get; }

    public int FlagId { get; }

    /// <summary>Reads a submitted profile; null with the reason in <paramref name="error"/> when it is not a bounded profile object.</summary>
    public static PublicProfile? Read(string text, out string? error)
    {
        error = null;
        // Measured in UTF-8 bytes, not characters, and before parsing: 30,000 characters of three
        // bytes each make 90,000 bytes and are refused.
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            error = $"\"profileJSON\" is longer than {MaxBytes} bytes.";
            return null;
        }
        JsonObject source;
        try
        {
            // A list inside the profile holding objects needs only three levels. Deeper nesting
            // than 8 makes the parser throw JsonException, and the literal null or a non-object
            // root joins the same path through the throw below.
            source = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject
                ?? throw new JsonException("not an object");
        }
        catch (JsonException exception)
        {
            error = "\"profileJSON\" must be a JSON object: " + exception.Message;
            return null;
        }

        var errors = new List<string>();
        var kept = new JsonObject();
        foreach (var key in Statistics)
        {
            kept[key] = Integer(source, key, 0, int.MaxValue, 0, errors, "");
        }
        var level = Integer(source, "level", 0, SubmitScoreFunction.MaxLevel, 0, errors, "");
        var flag = Integer(source, "flagId", -1, SubmitScoreFunction.MaxFlagId, -1, errors, "");
        kept["level"] = level;
        kept["flagId"] = flag;
        kept["timezone"] = Integer(source, "timezone", -14, 14, 0, errors, "");
        foreach (var key in Texts)
        {
            kept[key] = Text(source, key, errors);
        }
        kept["guns"] = List(source, "guns", MaxGuns, GunFields, withBool: "ib", errors);
        kept["robots"] = List(source, "robots", MaxRobots, RobotFields, withBool: null, errors);
        if (errors.Count > 0)
        {
            // Up to 400 guns can each add several messages, so the reply carries the first five.
            error = "The profile was not stored: " + string.Join(" ", errors.Take(5));
            return null;
        }
        return new PublicProfile(kept, level, flag);
    }

    private static JsonArray List(JsonObject source, string key, int max, (string Key, int Min, int Max)[] fields, string? withBool, List<string> errors)
    {
        var list = new JsonArray();
        if (!source.TryGetPropertyValue(key, out var node) || node is null)
        {
            return list;
        }
        // An oversized list is refused, not cut to its first entries.
        if (node is not JsonArray items || items.Count > max)
        {
            errors.Add($"\"{key}\" must be a list of at most {max}.");
            return list;
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not JsonObject item)
            {
                errors.Add($"\"{key}\"[{i}] must be an object.");
                return list;
            }
            var row = new JsonObject();
            foreach (var (field, min, top) in fields)
            {
                row[field] = Integer(item, field, min, top, min, errors, $"{key}[{i}].");
            }
            if (withBool is not null)
            {
                // Unlike the number fields, a missing or non-boolean value becomes false and adds
                // no error.
                row[withBool] = item.TryGetPropertyValue(withBool, out var b) && b is JsonValue v && v.TryGetValue<bool>(out var value) && value;
            }
            list.Add(row);
        }
        return list;
    }

    // The engine's serialiser writes numbers; decimal texts are taken too, as everywhere on the back end.
    private static int Integer(JsonObject source, string key, int min, int max, int missing, List<string> errors, string prefix)
    {
        if (!source.TryGetPropertyValue(key, out var node) || node is null)
        {
            return missing;
        }
        long value;
        // A fraction such as 2.5 fails here and, not being a string, ends in the error branch.
        if (node is JsonValue v && v.TryGetValue<long>(out var n))
        {
            value = n;
        }
        else if (node is JsonValue t && t.TryGetValue<string>(out var s) && s.Length <= 12
            && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
        }
        else
        {
            errors.Add($"\"{prefix}{key}\" must be a whole number.");
            return missing;
        }
        // Compared as long before the cast, so 3000000000 is reported as out of range instead of
        // wrapping to a negative int.
        if (value < min || value > max)
        {
            errors.Add($"\"{prefix}{key}\" must be from {min} to {max}.");
            return missing;
        }
        return (int)value;
    }

    private static string Text(JsonObject source, string key, List<string> errors)
    {
        if (!source.TryGetPropertyValue(key, out var node) || node is null)
        {
            return "";
        }
        // A number is not converted to text, and control characters such as line breaks are
        // refused under the same message as excess length.
        if (node is not JsonValue v || !v.TryGetValue<string>(out var s) || s.Length > MaxTextLength || s.Any(char.IsControl))
        {
            errors.Add($"\"{key}\" must be a text of at most {MaxTextLength} characters.");
            return "";
        }
        return s;
    }
}
