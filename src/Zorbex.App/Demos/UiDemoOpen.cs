using Zorbex.Engine;
using Zorbex.Engine.UI;

namespace Zorbex.App.Demos;

/// <summary>The UI demo with its pop-ups open: the dropdown list, a focused input field and a dialog.</summary>
public sealed class UiDemoOpen : IDemoScene
{
    public string Name => "UiDemoOpen";

    public void Build()
    {
        new UiDemo().Build();
        new GameObject("Opener").AddComponent<Opener>();
    }

    private sealed class Opener : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            // Wait a frame so every control has started and been laid out.
            if (++_frames != 2) return;
            GameObject.Find("Region")?.GetComponent<Dropdown>()?.Show();
            GameObject.Find("Nickname")?.GetComponent<InputField>()?.ActivateInputField();
            GameObject.Find("ShowDialog")?.GetComponent<Button>()?.Click();
        }
    }
}
