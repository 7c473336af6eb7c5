namespace Zorbex.Protocol.Backend;

/// <summary>Messages after the poll's cursor; the next poll passes <see cref="Cursor"/> to acknowledge them.</summary>
public sealed record PushPollReply(long Cursor, List<PushMessageBody> Messages);
