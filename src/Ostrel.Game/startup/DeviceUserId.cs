using System.Text;

namespace Ostrel.Application;

/// <summary>
/// The user identifier handed to the ad-mediation SDK. The machine's identifier never leaves the machine
/// in the clear: it is hashed with a key of this application, so the result is stable for one
/// installation and tells nothing about the machine to anyone without the key.
/// </summary>
public static class DeviceUserId
{
    public static string Create(string applicationKey, string? machineIdentifier)
    {
        ArgumentNullException.ThrowIfNull(applicationKey);
        if (string.IsNullOrWhiteSpace(machineIdentifier))
        {
            // 122 random bits from the system's secure source, without loading its crypto library.
            return Guid.NewGuid().ToString("N");
        }

        var mac = Sha256.Hmac(Encoding.UTF8.GetBytes(applicationKey), Encoding.UTF8.GetBytes(machineIdentifier.Trim()));
        return Convert.ToHexStringLower(mac);
    }
}
