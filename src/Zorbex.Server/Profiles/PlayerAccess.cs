namespace Zorbex.Server.Profiles;

/// <summary>An account's access state (<see cref="AccessStore.Normal"/>, <see cref="AccessStore.Barred"/>, <see cref="AccessStore.Banned"/>) and partner mark.</summary>
public readonly record struct PlayerAccess(int State, bool IsPartner);
