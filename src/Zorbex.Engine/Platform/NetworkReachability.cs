/*
 * Names the connection states that Application.InternetReachability holds, local network by
 * default.
 */
namespace Zorbex.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
