namespace Tambrix.Platform.Network;

/// <summary>One network interface as the platform describes it; the hardware address is empty when it has none or does not say.</summary>
public sealed record NetworkInterfaceInfo(string Description, byte[] HardwareAddress);
