using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>One row of the kill feed: the killer's name on its side's colour, then the destroyed robot's owner.</summary>
public sealed class LogRowControl : Behaviour
{
    public Image? Edge;
    public Image? KillerBG;
    public Image? KilledBG;
    public Text? killerText;
    public Text? killedText;

    /// <summary>Seconds the row stays in the feed.</summary>
    public float lifeTime = 6f;

    protected override void Start() => Destroy(GameObject, lifeTime);
}
