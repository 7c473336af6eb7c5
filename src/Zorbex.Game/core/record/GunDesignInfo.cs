using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Core.Record;

/// <summary>The few design facts of a gun that the record's queries need.</summary>
internal readonly record struct GunDesignInfo(GunTable.GunType gunType, bool isHumanoidSupport, bool onlyForHumanoids);
