using LiteNetLib;

namespace Zorbex.Server.Rooms;

/// <summary>What a token check answered for a waiting connection request; <see cref="Failed"/> when the check itself broke.</summary>
internal sealed record SignInAnswer(LiteConnectionRequest Request, string? UserId, bool Failed);
