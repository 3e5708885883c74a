namespace Tavrolet.GameServer.Tests.Support;

/// <summary>Registration details unique to one test, so tests can share a server.</summary>
public sealed record TestAccount(string Email, string Password, string Country, string DeviceId)
{
    public static TestAccount Fresh(string? deviceId = null)
    {
        var id = Guid.NewGuid().ToString("N")[..12];
        return new TestAccount($"player.{id}@example.com", $"pw-{id}", "Ukraine", deviceId ?? $"device-{id}");
    }
}
