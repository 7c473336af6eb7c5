namespace Zorbex.Game.Core.Data;

public sealed partial class MetaDataManager
{
    /// <summary>
    /// Orders robots by level. Equal levels compare as equal, so the comparer is a valid total order
    /// and a sort can rely on it.
    /// </summary>
    public sealed class LevelBasedRobotComparer : IComparer<RobotTable>
    {
        public int Compare(RobotTable? a, RobotTable? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            return a.level.CompareTo(b.level);
        }
    }
}
