namespace Tambrix.Platform.Network;

/// <summary>The device's network interfaces, in the platform's own order.</summary>
public interface INetworkInterfaces
{
    IReadOnlyList<NetworkInterfaceInfo> List();
}
