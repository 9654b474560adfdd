using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Squadfire.Engine;

/// <summary>How the machine can reach the internet, as far as its network interfaces tell.</summary>
public enum NetworkReachability
{
    /// <summary>No usable network interface.</summary>
    NotReachable,

    /// <summary>Only a mobile data link is up.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>A wired or wireless local network is up.</summary>
    ReachableViaLocalAreaNetwork,
}

/// <summary>Turns the machine's interface list into a reachability value; a pure function so tests can feed it.</summary>
internal static class ReachabilityProbe
{
    internal readonly record struct InterfaceInfo(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);

    public static NetworkReachability Classify(IEnumerable<InterfaceInfo> interfaces)
    {
        bool carrier = false;
        foreach (var nic in interfaces)
        {
            if (nic.Type == NetworkInterfaceType.Loopback)
                continue;
            // Linux reports "unknown" for some working links (tunnels, some drivers), so only Down and the like rule one out.
            if (nic.Status is not (OperationalStatus.Up or OperationalStatus.Unknown))
                continue;
            if (!nic.Addresses.Any(IsRoutable))
                continue;
            if (nic.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                carrier = true;
            else
                return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>Reads the machine's interfaces; throws what the OS throws.</summary>
    public static List<InterfaceInfo> ReadInterfaces()
    {
        var list = new List<InterfaceInfo>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            var addresses = nic.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToList();
            list.Add(new InterfaceInfo(nic.NetworkInterfaceType, nic.OperationalStatus, addresses));
        }
        return list;
    }

    // Loopback and link-local addresses exist on any interface that is merely switched on.
    private static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
            return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal;
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = address.GetAddressBytes();
            return !(b[0] == 169 && b[1] == 254) && !(b[0] == 0);
        }
        return false;
    }
}
