using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using static Zorbex.Game.Home.Tutorial.TutorialMenuControl;

namespace Zorbex.Game.Home.Tutorial;

/// <summary>One panel tutorial: an overlay that explains a button, seen once.</summary>
public sealed class extraTutorialControl : Behaviour
{
    public ExtraTutorialFlags myExtraTutorial;

    /// <summary>Marked seen together with this one; <see cref="ExtraTutorialFlags.Empty"/> for none.</summary>
    public ExtraTutorialFlags connectedTutorial;

    /// <summary>Shown after this one is closed; <see cref="ExtraTutorialFlags.Empty"/> for none.</summary>
    public ExtraTutorialFlags nextTutorial;

    /// <summary>The highlighted button; pressing it also closes the overlay.</summary>
    public Button? myButton;

    public Animator? myAnimator;

    protected override void OnEnable()
    {
        if (myAnimator is not null) myAnimator.Play("tutorialAnim", 0, 0f);
        // Pressing the highlighted button counts as having seen the overlay; one listener is enough however
        // often the overlay shows.
        myButton?.OnClick.RemoveListener(buttonPressed);
        myButton?.OnClick.AddListener(buttonPressed);
    }

    private void buttonPressed()
    {
        instance?.makeExtraTutorialShowed(myExtraTutorial);
        GameObject.SetActive(false);
    }

    public void closeClick()
    {
        if (instance is { } t)
        {
            if (nextTutorial != ExtraTutorialFlags.Empty) t.showExtraTutorial(nextTutorial);
            if (connectedTutorial != ExtraTutorialFlags.Empty) t.makeExtraTutorialShowed(connectedTutorial);
            t.makeExtraTutorialShowed(myExtraTutorial);
        }
        myButton?.OnClick.Invoke();
        GameObject.SetActive(false);
    }
}
