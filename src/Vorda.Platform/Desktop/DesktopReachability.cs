/*
 * Each read lists the interfaces afresh, and the first usable one in the system's order decides
 * the answer. No connection is attempted, so a positive answer does not prove that a server can be
 * reached.
 */
using System.Net.NetworkInformation;
using Vorda.Engine.Core;

namespace Vorda.Platform.Desktop;

/// <summary>Reachable when a network interface other than loopback is up.</summary>
public sealed class DesktopReachability : INetworkReachability
{
    public NetworkReachability Current
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    // Unknown passes too, so an interface that does not report its state still
                    // counts.
                    if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown) continue;
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ReachableViaCarrierDataNetwork
                        : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException) { }
            // Reached when no interface qualifies or when listing them failed.
            return NetworkReachability.NotReachable;
        }
    }
}
