using System.Net.NetworkInformation;

namespace Tambrix.Platform.Network;

/// <summary>
/// The interfaces the runtime reports. Its description is the interface's name on Linux and macOS
/// ("eth0", "en0") and the adapter's name on Windows; an interface whose address cannot be read
/// counts as having none.
/// </summary>
public sealed class SystemNetworkInterfaces : INetworkInterfaces
{
    public IReadOnlyList<NetworkInterfaceInfo> List()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return [];
        }
        var list = new List<NetworkInterfaceInfo>(all.Length);
        foreach (var nic in all)
        {
            byte[] address;
            try
            {
                address = nic.GetPhysicalAddress().GetAddressBytes();
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                address = [];
            }
            list.Add(new NetworkInterfaceInfo(nic.Description, address));
        }
        return list;
    }
}
