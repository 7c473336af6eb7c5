namespace Zorbex.Protocol.Rooms;

/// <summary>A payload that is cut short, malformed or over a limit.</summary>
public sealed class PayloadException : Exception
{
    public PayloadException(string message)
        : base(message)
    {
    }
}
