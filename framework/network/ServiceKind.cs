namespace Norrow.Wendry.Network;

/// <summary>The maker's three services the game talks to.</summary>
public enum ServiceKind
{
    Configuration = 0,
    Analytics = 1,
    RemoteLog = 2,
}
