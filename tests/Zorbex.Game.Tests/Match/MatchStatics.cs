using System.Reflection;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Social;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// The statics of the match, of the squads and chat it talks to, and of the singletons it reads. One game client of a test is one set of
/// them: <see cref="Capture"/> keeps a client's, <see cref="Restore"/> puts them back before its frame.
/// </summary>
internal sealed class MatchStatics
{
    private static readonly FieldInfo[] Fields = typeof(MultiConnManager).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(MultiConnManager).Namespace || t.Namespace == typeof(RobotMatch).Namespace || t.Namespace == typeof(SquadMatchManager).Namespace || t == typeof(UsrDbManager) || t == typeof(MetaDataManager) || t == typeof(GLUtils))
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .ToArray();

    // Every mutable static of the game: a client that starts from the start scene makes its own
    // start-up, home and language singletons too.
    private static readonly FieldInfo[] AllFields = Zorbex.Game.Tests.Core.GameStaticState.staticFields()
        .Where(f => !f.IsInitOnly && !Zorbex.Game.Tests.Core.GameStaticState.isProcessWide(f))
        .ToArray();

    private static readonly MatchStatics Pristine = Capture();

    private readonly Dictionary<FieldInfo, object?> _values;

    private MatchStatics(Dictionary<FieldInfo, object?> values) => _values = values;

    public static MatchStatics Capture(bool everyStatic = false) => new((everyStatic ? AllFields : Fields).ToDictionary(f => f, f => f.GetValue(null)));

    public MatchStatics Recapture() => new(_values.Keys.ToDictionary(f => f, f => f.GetValue(null)));

    public void Restore()
    {
        foreach (var (field, value) in _values) field.SetValue(null, value);
    }

    /// <summary>Every match static back to its start value.</summary>
    public static void Reset() => Pristine.Restore();
}
