using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home;

/// <summary>
/// The home screen until the home shell is in: the player's name, level, gold and silver, a way back
/// through "HomeLoadingScene", and the battle button once the match-making scene exists.
/// </summary>
public sealed class HomeScenePlaceholder : Behaviour
{
    /// <summary>The match-making scene the battle button opens (tests point it elsewhere).</summary>
    public static string matchSceneName = "CreateMatchScene";

    /// <summary>
    /// The remote design data and then the full load (with the cloud copy) run once per launch; later
    /// visits read the local file.
    /// </summary>
    internal static bool loadedThisLaunch;

    public Text? nameText;
    public Text? levelText;
    public Text? goldText;
    public Text? silverText;
    public GameObject? battleButton;

    protected override void OnEnable()
    {
        UsrDbManager.onLoadSuccess += refresh;
        UsrDbManager.onCreditValuesChanged += refresh;
        MetaDataManager.OnUpdatedMetaFromFirebase += onUpdatedMetaFromFirebase;
    }

    protected override void OnDisable()
    {
        UsrDbManager.onLoadSuccess -= refresh;
        UsrDbManager.onCreditValuesChanged -= refresh;
        MetaDataManager.OnUpdatedMetaFromFirebase -= onUpdatedMetaFromFirebase;
    }

    protected override void Start()
    {
        battleButton?.SetActive(SceneManager.IsRegistered(matchSceneName));
        if (UsrDbManager.instance is { } db)
        {
            if (!loadedThisLaunch)
            {
                loadedThisLaunch = true;
                // Match-making reads the tuning: no battle before the server's values are in.
                battleButton?.SetActive(false);
                authToFirebase();
            }
            else
            {
                db.LoadLocal();
            }
        }
        refresh();
    }

    /// <summary>The remote design data first; its completion loads the record.</summary>
    public void authToFirebase()
    {
        if (MetaDataManager.instance is { } meta) meta.updateMetaFromFirebase();
        else onUpdatedMetaFromFirebase();
    }

    public void onUpdatedMetaFromFirebase()
    {
        battleButton?.SetActive(SceneManager.IsRegistered(matchSceneName));
        UsrDbManager.instance?.Load();
    }

    protected override void Update()
    {
        if (FirebaseCloudMsgControl.CloudMsgGifts.Count > 0) setCloudMsgGifts();
    }

    public void refresh()
    {
        var db = UsrDbManager.instance;
        if (db is null) return;
        var t = db.usrTable;
        set(nameText, t.userName.Length > 0 ? t.userName : "Pilot");
        set(levelText, format(MultiLangManager.getMultiStr("homeLevel"), t.level));
        set(goldText, MultiLangManager.getMultiStr("GOLD") + " " + db.getAvailableGold().ToString("N0", CultureInfo.InvariantCulture));
        set(silverText, MultiLangManager.getMultiStr("SILVER") + " " + db.getAvailableCredit().ToString("N0", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Grants the gold and silver of push messages (whose ids the push control has already checked
    /// and remembered) and empties the table. The home shell grants the other kinds.
    /// </summary>
    public void setCloudMsgGifts()
    {
        var db = UsrDbManager.instance;
        if (db is null) return;
        foreach (var (key, value) in FirebaseCloudMsgControl.CloudMsgGifts)
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount) || amount <= 0) continue;
            if (key.StartsWith("gold", StringComparison.Ordinal)) db.setEarnedGold(amount, "push");
            else if (key.StartsWith("silver", StringComparison.Ordinal)) db.setEarnedCredit(amount, "push");
        }
        FirebaseCloudMsgControl.CloudMsgGifts.Clear();
        db.Save();
        refresh();
    }

    public void homeButtonClick() => SceneManager.LoadScene("HomeLoadingScene");

    public void battleButtonClick()
    {
        if (SceneManager.IsRegistered(matchSceneName)) SceneManager.LoadScene(matchSceneName);
    }

    private static void set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static string format(string pattern, int n)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, n);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }
}
