/*
 * Carries one message of a PushPollReply, whose cursor acknowledges it; data values are strings
 * only.
 */
namespace Zorbex.Protocol.Backend;

public sealed record PushMessageBody(long Id, string From, Dictionary<string, string> Data);
