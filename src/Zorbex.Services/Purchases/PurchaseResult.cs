namespace Zorbex.Services.Purchases;

/// <summary>A purchase's outcome: the grant the back end recorded, or why there is none.</summary>
public sealed record PurchaseResult(PurchaseGrant? Grant, string? ErrorCode, string? ErrorMessage)
{
    public bool IsGranted => Grant is not null;

    public static PurchaseResult Fail(string? code, string? message) => new(null, code ?? "internal", message ?? "");
}
