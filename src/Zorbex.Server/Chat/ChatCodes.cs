namespace Zorbex.Server.Chat;

/// <summary>Refusal codes of the chat calls, and the status numbers of presence reports.</summary>
public static class ChatCodes
{
    public const string BadRequest = "bad_request";
    public const string NotMember = "not_member";
    public const string RateLimited = "rate_limited";
    public const string TooLong = "too_long";
    public const string TooManyFriends = "too_many_friends";

    /// <summary>The connection's token was revoked or ran out; the connection is closed with this answer.</summary>
    public const string SignedOut = "signed_out";

    /// <summary>The account was banned while connected; the connection is closed with this answer.</summary>
    public const string Banned = "banned";

    /// <summary>The reason of an "Unsubscribed" report when the player is no longer in the clan.</summary>
    public const string LeftClan = "left_clan";

    public const int Offline = 0;
    public const int Online = 2;
}
