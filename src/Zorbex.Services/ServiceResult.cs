namespace Zorbex.Services;

/// <summary>The end of a call that returns nothing else; <see cref="Error"/> says why it failed.</summary>
public sealed record ServiceResult(ServiceStatus Status, string? Error = null)
{
    public static ServiceResult Success { get; } = new(ServiceStatus.Succeeded);

    public bool IsSuccess => Status == ServiceStatus.Succeeded;

    public static ServiceResult Fail(string error) => new(ServiceStatus.Failed, error);

    public static ServiceResult Cancel() => new(ServiceStatus.Canceled, "canceled");
}
