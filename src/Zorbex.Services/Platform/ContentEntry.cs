namespace Zorbex.Services.Platform;

/// <summary>One built-in asset: its address and how many bytes unpacking it stands for.</summary>
public sealed record ContentEntry(string Address, long Size);
