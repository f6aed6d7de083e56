/*
 * Reads only the operating system's interface list and sends nothing, so true means a link is up,
 * not that a server answers.
 */
namespace Zanbrook.Engine;

public static class Network
{
    /// <summary>True when a network interface other than loopback is up.</summary>
    public static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
                    && ni.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (Exception e) { Log.Warning("Network state unknown: " + e.Message); }
        // A failed query also ends here, so unknown counts as down.
        return false;
    }
}
