using System.Net.NetworkInformation;

namespace Pelloro;

/// <summary>Whether the device reports any network; tests replace the query to play offline.</summary>
public static class NetworkReachability
{
    public static Func<bool> Query = NetworkInterface.GetIsNetworkAvailable;

    public static bool IsReachable => Query();
}
