namespace Zorbex.Journey;

/// <summary>The scripted player could not go on: the stage it was stuck at and what the game showed then.</summary>
public sealed class JourneyException(string stage, string message) : Exception($"stuck at '{stage}': {message}")
{
    public string Stage { get; } = stage;
}
