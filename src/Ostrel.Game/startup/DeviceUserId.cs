using System.Security.Cryptography;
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
            return RandomNumberGenerator.GetHexString(32, lowercase: true);
        }

        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(applicationKey), Encoding.UTF8.GetBytes(machineIdentifier.Trim()));
        return Convert.ToHexStringLower(mac);
    }
}
