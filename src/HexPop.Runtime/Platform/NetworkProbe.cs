using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace HexPop.Runtime;

/// <summary>Reads the reachability of the internet from the state of the network interfaces.</summary>
internal static class NetworkProbe
{
    public static InternetReachability Detect()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            // Unknown is not "offline": callers that would then stop sending keep trying and fail normally.
            return InternetReachability.ReachableViaLocalAreaNetwork;
        }

        var states = new List<InterfaceState>(interfaces.Length);
        foreach (var nic in interfaces)
        {
            states.Add(new InterfaceState(nic.NetworkInterfaceType, nic.OperationalStatus, HasRoutableAddress(nic)));
        }

        return Classify(states);
    }

    /// <summary>A usable local network wins over carrier data, as a phone on Wi-Fi reports Wi-Fi.</summary>
    public static InternetReachability Classify(IEnumerable<InterfaceState> interfaces)
    {
        var carrier = false;
        foreach (var nic in interfaces)
        {
            if (!IsUsable(nic))
            {
                continue;
            }

            if (nic.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            {
                carrier = true;
                continue;
            }

            return InternetReachability.ReachableViaLocalAreaNetwork;
        }

        return carrier ? InternetReachability.ReachableViaCarrierDataNetwork : InternetReachability.NotReachable;
    }

    private static bool IsUsable(InterfaceState nic)
    {
        if (nic.Type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
        {
            return false;
        }

        // Some virtual links (WireGuard, PPP) never report "up" on Linux; an address is the better sign there.
        return (nic.Status == OperationalStatus.Up || nic.Status == OperationalStatus.Unknown) && nic.HasRoutableAddress;
    }

    private static bool HasRoutableAddress(NetworkInterface nic)
    {
        try
        {
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                var address = unicast.Address;
                if (IPAddress.IsLoopback(address))
                {
                    continue;
                }

                if (address.AddressFamily == AddressFamily.InterNetworkV6 && address.IsIPv6LinkLocal)
                {
                    continue;
                }

                // 169.254.x.x is what a link gets when no network handed it an address.
                var bytes = address.GetAddressBytes();
                if (address.AddressFamily == AddressFamily.InterNetwork && bytes[0] == 169 && bytes[1] == 254)
                {
                    continue;
                }

                return true;
            }
        }
        catch (NetworkInformationException)
        {
        }

        return false;
    }
}

/// <summary>What <see cref="NetworkProbe"/> needs to know about one interface.</summary>
internal readonly record struct InterfaceState(NetworkInterfaceType Type, OperationalStatus Status, bool HasRoutableAddress);
