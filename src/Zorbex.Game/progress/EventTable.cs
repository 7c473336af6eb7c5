namespace Zorbex.Game.Progress;

/// <summary>A timed event as received from the HTTP back end and kept in the saved record.</summary>
[Serializable]
public sealed class EventTable
{
    public string event_id = "";
    public string title = "";
    public string desc = "";
    public string iconSrc = "";
    public string bgImgSrc = "";
    public string dateGMT = "";
    public int duration;
    public string target_type = "";
    public int min_target;
    public string award_type = "";
    public int award_count;
    public int top_lba;
    public float m_gold;
    public float m_silver;
    public float m_xp;
    public float platin_win;
    public float platin_loose;
    public int vip_day;
    public int done_target;
    public bool isDisplayed;
    public bool isSuccess;
    public bool isClaimed;
    public bool isJoined;
    public int timeZoneOffset;
    [NonSerialized] public bool isDateSet;
    [NonSerialized] public DateTime startDate;
}
