using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;

namespace Zorbex.Game.Progress;

/// <summary>One player of a leaderboard: rank, flag, level badge, name and score; a tap opens the player's profile.</summary>
public sealed class LeaderboardRowControl : Behaviour
{
    public Text? posText, nameText, scoreText;
    public Image? bgImg, flagImg, levelImg;
    public Button? button;

    /// <summary>The row's visible part; its group switches it off while the row is far from view.</summary>
    public GameObject? content;

    public string uid = "";
    public int flagId;
    public int levelId;
    public IPlayerProfile? lbPc;

    /// <summary>The level badge's picture, "Ranks/smalls/rankAtlas_" and the level + 1.</summary>
    public string levelSpriteName = "";

    /// <summary>The rank pictures by name; the home's set of drawn badges unless a screen gives its own.</summary>
    public static Func<string, Sprite?> rankPicture = name => Content.Store.StorePictures.of(name.Replace("Ranks/smalls/", "Ranks/", StringComparison.Ordinal));

    private bool _wired;

    protected override void Awake() => wire();

    private void wire()
    {
        if (_wired) return;
        _wired = true;
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(onClick);
    }

    public void init(IPlayerProfile lbPc, string uid, int pos, string name, int score, int flagId, int levelId)
    {
        wire();
        this.lbPc = lbPc;
        this.uid = uid;
        set(posText, pos.ToString(CultureInfo.InvariantCulture) + ".");
        set(nameText, name);
        set(scoreText, score.ToString(CultureInfo.InvariantCulture));
        // A flag the sheet does not hold shows the "no flag" one rather than a blank.
        this.flagId = flagId is < 0 or >= FlagSprites.Count ? FlagSprites.MissingFlag : flagId;
        this.levelId = levelId;
        if (flagImg) flagImg!.Sprite = Home.MainMenuManager.flagSprite(this.flagId);
        levelSpriteName = "Ranks/smalls/rankAtlas_" + (levelId + 1).ToString(CultureInfo.InvariantCulture);
        if (levelImg) levelImg!.Sprite = rankPicture(levelSpriteName);
    }

    public void onClick() => lbPc?.showProfile(uid, nameText?.Value ?? "", flagId, levelId);

    private static void set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
