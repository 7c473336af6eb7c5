namespace Zorbex.Services.Time;

/// <summary>Network time over SNTP. The host and port are settings; they default to the back end's responder.</summary>
public interface INetworkTime
{
    string Host { get; set; }

    int Port { get; set; }

    TimeSpan ReceiveTimeout { get; set; }

    /// <summary>One query; completes on the game thread and never faults.</summary>
    Task<NetworkTimeResult> QueryAsync(CancellationToken cancellationToken = default);
}
