using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Chests;

/// <summary>
/// The loot scene's filling panel: the match's scrap goes into the record the moment the panel
/// starts, then the box's progress counts up to it for show. A box that fills opens; one that does
/// not shows what it holds and the way home.
/// </summary>
public sealed class LootBoxFillingPanelControl : Behaviour
{
    public const int ScrapPerBox = 1000;
    public const string FillEndState = "lootbox_fill_end_Anim";
    public const string FillShortEndState = "lootbox_fill_short_end_Anim";
    public const string HomeLoadingSceneName = "HomeLoadingScene";

    public Text? processText;
    public Image? processImage;
    public Animator? lootBoxAnim;
    public GameObject? continueButtonObj;
    public GameObject? titleObj;
    public GameObject? descObj;
    public GameObject? contentObj;
    public int sessionLootCount;
    public int lootCount;
    public int counter;
    public float maxLootCount = ScrapPerBox;
    public float delay;

    /// <summary>Loads a scene in place of this one; tests may watch it.</summary>
    public static Action<string> loadScene = SceneManager.LoadScene;

    protected override void Start()
    {
        titleObj?.SetActive(false);
        descObj?.SetActive(false);
        contentObj?.SetActive(false);
        counter = 0;
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        sessionLootCount = Math.Max(u.sessionLootCount, 0);
        lootCount = u.lootCount;
        // Saved before any counting shows: leaving during the count loses nothing.
        u.lootCount = UsrDbManager.saturatingAdd(u.lootCount, sessionLootCount);
        u.sessionLootCount = 0;
        db.Save();
    }

    /// <summary>The counting step for <paramref name="remaining"/> scrap still to count.</summary>
    public static int stepFor(int remaining) => remaining switch
    {
        > 100 => 10,
        > 50 => 5,
        > 10 => 3,
        > 5 => 2,
        _ => 1,
    };

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (counter < sessionLootCount)
        {
            delay += dt;
            if (delay > 0.05f)
            {
                delay = 0f;
                counter = Math.Min(counter + stepFor(sessionLootCount - counter), sessionLootCount);
                var shown = lootCount + counter;
                if (processText)
                {
                    processText!.Value = shown.ToString(CultureInfo.InvariantCulture) + "/" + ((int)maxLootCount).ToString(CultureInfo.InvariantCulture);
                    processText.Transform.LocalScale = new Vector3(1.5f);
                }
                if (processImage) processImage!.FillAmount = Mathx.Clamp01(shown / maxLootCount);
                if (counter >= sessionLootCount) endFill();
            }
        }
        else if (continueButtonObj is { ActiveSelf: false } button && totalLoot() < ScrapPerBox)
        {
            button.SetActive(true);
        }
        if (processText)
        {
            var s = processText!.Transform.LocalScale;
            processText.Transform.LocalScale = Vector3.Lerp(s, Vector3.One, Mathx.Clamp01(dt * 8f));
        }
    }

    private void endFill()
    {
        if (totalLoot() >= ScrapPerBox)
        {
            lootBoxAnim?.Play(FillShortEndState);
            StartCoroutine(openBox());
            return;
        }
        lootBoxAnim?.Play(FillEndState);
        titleObj?.SetActive(true);
        descObj?.SetActive(true);
        Invoke(nameof(showBoxContent), 0.75f);
    }

    private static int totalLoot() => UsrDbManager.instance?.usrTable.lootCount ?? 0;

    public IEnumerator openBox()
    {
        yield return new WaitForSeconds(1f);
        GameObject.SetActive(false);
        lootBoxAnim?.Play(LootBoxPanelControl.OpenState);
    }

    public void showBoxContent() => contentObj?.SetActive(true);

    public void continueButtonClick() => loadScene(HomeLoadingSceneName);
}
