namespace Tambrix.Platform;

/// <summary>The device's network interfaces, in the platform's own order.</summary>
public interface INetworkInterfaces
{
    IReadOnlyList<NetworkInterfaceInfo> List();
}
