using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Engine.Input;
using static Zorbex.Game.Progress.ChallengeManager;

namespace Zorbex.Game.Progress;

/// <summary>
/// The challenges screen: the card list of the running set, and behind each card the challenge's own
/// panel. The close button and the back key step back: from a challenge to the list, from the list out.
/// </summary>
public sealed class ChallengePanelControl : Behaviour
{
    /// <summary>The whole panel; hidden to close it.</summary>
    public GameObject? content;

    /// <summary>Holds one panel per challenge; shown while one is open.</summary>
    public RectTransform? ChallengesContent;

    public ChallengeManager? ChallengeManager;
    public RectTransform? ChallengeCardContent;

    /// <summary>The card list view; shown while no challenge is open.</summary>
    public GameObject? CardContent;

    /// <summary>Shown in place of the cards when there is no challenge set.</summary>
    public GameObject? emptyNotice;

    public Func<RectTransform, RegularChallengePanelControl>? regularChallengesPanelPrefab;
    public Func<RectTransform, SequentialChallengePanelControl>? sequentialChallengePanelPrefab;
    public Func<RectTransform, ChallengeCardManager>? challengeCardManagerPrefab;

    /// <summary>Run when the panel closes from its card list (the home shows the hangar again).</summary>
    public Action? closed;

    public readonly List<ChallengeCardManager> cards = new();
    public readonly List<GameObject> challengePanels = new();

    private bool _generated;
    private float _sinceTick;
    private bool _backPending;

    public ChallengeManager? manager => ChallengeManager ?? Progress.ChallengeManager.instance;

    protected override void Start() => init();

    /// <summary>Builds the cards and panels once, from the set the manager holds by now.</summary>
    public void init()
    {
        if (_generated) return;
        _generated = true;
        generateChallenges();
    }

    public void generateChallenges()
    {
        cards.Clear();
        challengePanels.Clear();
        var list = manager?.activeChallengesList;
        if (list is not null && ChallengesContent is not null)
        {
            foreach (var c in list.regularChallenges)
            {
                if (regularChallengesPanelPrefab is null) break;
                var panel = regularChallengesPanelPrefab(ChallengesContent);
                panel.manager = ChallengeManager;
                panel.init(c);
                addCard(c, panel.GameObject);
            }
            foreach (var c in list.sequentialChallenges)
            {
                if (sequentialChallengePanelPrefab is null) break;
                var panel = sequentialChallengePanelPrefab(ChallengesContent);
                panel.manager = ChallengeManager;
                panel.init(c);
                addCard(c, panel.GameObject);
            }
        }
        emptyNotice?.SetActive(cards.Count == 0);
    }

    private void addCard(Challenge c, GameObject panel)
    {
        panel.SetActive(false);
        challengePanels.Add(panel);
        if (challengeCardManagerPrefab is null || ChallengeCardContent is null) return;
        var card = challengeCardManagerPrefab(ChallengeCardContent);
        card.init(this, c, panel);
        cards.Add(card);
    }

    /// <summary>Shows the list: the cards as the record and the clock have them now.</summary>
    public void show()
    {
        content?.SetActive(true);
        init();
        hideAllChallengePanels();
        ChallengesContent?.GameObject.SetActive(false);
        CardContent?.SetActive(true);
        refreshCards();
    }

    public void refreshCards()
    {
        foreach (var card in cards) card.refresh();
    }

    public void showChallengeContent(GameObject challengeContent)
    {
        hideAllChallengePanels();
        // What was played since it was built shows when it opens.
        challengeContent.GetComponent<RegularChallengePanelControl>()?.refresh();
        challengeContent.GetComponent<SequentialChallengePanelControl>()?.refresh();
        challengeContent.SetActive(true);
        ChallengesContent?.GameObject.SetActive(true);
        CardContent?.SetActive(false);
    }

    public void hideAllChallengePanels()
    {
        foreach (var p in challengePanels) p.SetActive(false);
    }

    /// <summary>The open challenge, or none while the list shows.</summary>
    public GameObject? openChallenge => challengePanels.FirstOrDefault(p => p.ActiveSelf && ChallengesContent is { GameObject.ActiveSelf: true });

    public void closeButtonClick()
    {
        hideAllChallengePanels();
        if (CardContent is null || CardContent.ActiveSelf)
        {
            content?.SetActive(false);
            closed?.Invoke();
            return;
        }
        ChallengesContent?.GameObject.SetActive(false);
        CardContent.SetActive(true);
        refreshCards();
    }

    protected override void Update()
    {
        // A back press steps back on the next frame: the hangar it may bring back must not take the same press as a request to quit.
        if (_backPending)
        {
            _backPending = false;
            closeButtonClick();
            return;
        }
        if (Input.BackPressed && !MessageDialogOpen())
        {
            _backPending = true;
            return;
        }
        // The cards' time left counts down while the list shows.
        _sinceTick += Time.DeltaTime;
        if (_sinceTick < 1f || CardContent is not { ActiveSelf: true }) return;
        _sinceTick = 0f;
        foreach (var card in cards) card.refreshRemainingTimeText();
    }

    private static bool MessageDialogOpen() => Home.MessageDialog.instance is { isActive: true };
}
