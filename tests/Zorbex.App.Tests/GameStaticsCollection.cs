namespace Zorbex.App.Tests;

/// <summary>The tests that run the game in this process share its statics (the runtime, the services, the scenes): one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
