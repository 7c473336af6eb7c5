namespace Zorbex.Services.Functions;

/// <summary>
/// A cloud function's answer. <see cref="Data"/> is a map (string keys), a list, a text, a number
/// (integers as <see cref="long"/>, others as <see cref="double"/>), a flag or null.
/// </summary>
public sealed record FunctionResult(ServiceStatus Status, object? Data, string? ErrorCode, string? ErrorMessage)
{
    public bool IsSuccess => Status == ServiceStatus.Succeeded;

    public bool IsFaulted => Status == ServiceStatus.Failed;

    public bool IsCanceled => Status == ServiceStatus.Canceled;

    public IReadOnlyDictionary<string, object?>? Map => Data as IReadOnlyDictionary<string, object?>;

    public IReadOnlyList<object?>? List => Data as IReadOnlyList<object?>;

    public string? Text => Data as string;

    public static FunctionResult Fail(string code, string message) => new(ServiceStatus.Failed, null, code, message);

    public static FunctionResult Cancel() => new(ServiceStatus.Canceled, null, "canceled", "The call was canceled.");
}
