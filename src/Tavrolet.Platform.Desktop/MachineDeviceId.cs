using System.Security.Cryptography;
using System.Text;
using Tavrolet.Engine;

namespace Tavrolet.Platform.Desktop;

/// <summary>
/// The device identifier sent with a registration: HMAC-SHA-256 of the machine id under this game's own
/// key, so the raw machine id never leaves the computer and other programs cannot link the value to it.
/// Where no machine id can be read, a random id is made once and kept in the game's data folder.
/// </summary>
public sealed class MachineDeviceId : IDeviceId
{
    // Not a secret: it only makes the hash specific to this game.
    static readonly byte[] AppKey = Encoding.UTF8.GetBytes("Tavrolet device id v1");

    readonly Lazy<string> _id;

    /// <param name="fallbackFolder">Where the random id is kept when the machine has no readable id.</param>
    /// <param name="machineIdReader">Reads the raw machine id ("" when there is none); the platform's by default.</param>
    public MachineDeviceId(string fallbackFolder, Func<string>? machineIdReader = null)
    {
        _id = new Lazy<string>(() => Hash(Resolve(fallbackFolder, machineIdReader ?? ReadMachineId)));
    }

    public string Get() => _id.Value;

    /// <summary>32 upper-case hex digits: the first 128 bits of the keyed hash.</summary>
    public static string Hash(string machineId) =>
        Convert.ToHexString(HMACSHA256.HashData(AppKey, Encoding.UTF8.GetBytes(machineId.Trim())), 0, 16);

    static string Resolve(string fallbackFolder, Func<string> reader)
    {
        string raw;
        try { raw = reader().Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException or System.ComponentModel.Win32Exception) { raw = ""; }
        return raw.Length > 0 ? raw : StoredRandomId(fallbackFolder);
    }

    static string StoredRandomId(string folder)
    {
        var path = Path.Combine(folder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length > 0) return kept;
            }
            var made = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to keep it: this run still gets an id of its own.
            return Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        }
    }

    /// <summary>/etc/machine-id on Linux, MachineGuid on Windows, IOPlatformUUID on macOS.</summary>
    public static string ReadMachineId()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
                if (File.Exists(path))
                {
                    var text = File.ReadAllText(path).Trim();
                    if (text.Length > 0) return text;
                }
            return "";
        }
        if (OperatingSystem.IsWindows())
            return Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", "") as string ?? "";
        if (OperatingSystem.IsMacOS())
        {
            var info = new System.Diagnostics.ProcessStartInfo("/usr/sbin/ioreg") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add("-rd1");
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add("IOPlatformExpertDevice");
            using var process = System.Diagnostics.Process.Start(info);
            if (process == null) return "";
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(2000);
            foreach (var line in output.Split('\n'))
                if (line.Contains("IOPlatformUUID", StringComparison.Ordinal))
                {
                    var parts = line.Split('"');
                    if (parts.Length >= 4) return parts[3];
                }
        }
        return "";
    }
}
