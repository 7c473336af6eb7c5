using Zorbex.Engine.Core;

namespace Zorbex.Game.Social;

/// <summary>On the chat panel's visible content: once it hides, support's answers no longer count as seen in the inbox.</summary>
public sealed class ChatPanelContentControl : Behaviour
{
    protected override void OnDisable() => FeedbackRepliesPanelControl.isInboxVisible = false;
}
