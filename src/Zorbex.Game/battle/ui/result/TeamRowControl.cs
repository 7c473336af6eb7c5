using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Battle.Ui.Result;

/// <summary>One participant's row on the score board and in the result screen's team lists.</summary>
public sealed class TeamRowControl : Behaviour
{
    public static readonly Color EmptyBackground = new(0.235f, 0.235f, 0.235f, 1f);

    /// <summary>Opens a player's public profile (uid, nickname, flag, level); the profile screens assign it.</summary>
    public static Action<string, string, int, int>? showProfile;

    public GameObject? profilePanel;
    public Image? parnerImg;
    public Image? flagImg;
    public Image? bgImage;
    public Text? unlemTxt;
    public Text? nameText;
    public Text? damageText;
    public Text? killText;
    public Text? killAssistText;
    public Text? dieText;
    public Text? attackText;
    public Image? HeighLightImage;

    public string uid = "";
    public int level;
    public int flagId;

    public void setValues(string uid, int level, int flagId, Sprite? flag, string name, string damage, string kill, string killAssist, string attack, string die, bool isPartner)
    {
        this.uid = uid;
        this.level = level;
        this.flagId = flagId;
        if (parnerImg) parnerImg!.Enabled = isPartner;
        var mine = uid.Length > 0 && uid == (UsrDbManager.instance?.usrTable.userNameKey ?? "");
        if (HeighLightImage) HeighLightImage!.Enabled = mine;
        set(unlemTxt, mine || uid.Length == 0 ? "" : "!");
        if (flagImg)
        {
            // Without a sprite the image would draw a blank box.
            flagImg!.Enabled = flag is not null;
            flagImg.Sprite = flag;
        }
        set(nameText, name);
        set(damageText, damage);
        set(killText, kill);
        set(killAssistText, killAssist);
        set(dieText, die);
        set(attackText, attack);
    }

    public void fillEmpty()
    {
        if (bgImage) bgImage!.Color = EmptyBackground;
        if (HeighLightImage) HeighLightImage!.Enabled = false;
        if (parnerImg) parnerImg!.Enabled = false;
        uid = "";
        foreach (var t in new[] { unlemTxt, nameText, damageText, killText, killAssistText, dieText, attackText }) set(t, "");
        if (flagImg) flagImg!.Enabled = false;
    }

    /// <summary>A tap on the row: another player's public profile; nothing for a bot.</summary>
    public void showPlayerProfile()
    {
        if (uid.Length == 0) return;
        showProfile?.Invoke(uid, nameText?.Value ?? "", flagId, level);
        // Shown again when it shows already: it fetches the newly chosen player.
        Social.PlayerProfileDisplayPanelControl.open(profilePanel);
    }

    private static void set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
