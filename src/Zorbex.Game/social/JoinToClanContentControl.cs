using Zorbex.Engine.Core;

namespace Zorbex.Game.Social;

/// <summary>The clan screen's clan search tab: search by name, flag and level, the results, and joining.</summary>
public sealed partial class JoinToClanContentControl : Behaviour
{
}
