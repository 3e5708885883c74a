namespace Tavrolet.Referral.Tests.Support;

public sealed record Account(string Email, string Password, string PromoCode);

/// <summary>Accounts set up straight on the loopback server, the way a friend's device would.</summary>
public static class AnotherDevice
{
    /// <summary>An account registered from a device of its own.</summary>
    public static Account Register(this LoopbackServer server)
    {
        var id = Guid.NewGuid().ToString("N")[..12];
        var reply = server.Post("register.php", ("usercountry", "Ukraine"), ("useremail", $"friend-{id}@example.org"),
            ("userpassword", "friend-pass-" + id), ("userdeviceimei", "device-" + id));
        var r = reply.Split('|');
        Assert.True(r[0] == "Success", reply);
        return new Account(r[1], r[3], r[2]);
    }

    public static string[] Login(this LoopbackServer server, Account account) =>
        server.Post("login.php", ("useremail", account.Email), ("userpassword", account.Password)).Split('|');

    /// <summary>Saves the account's progress level by level up to <paramref name="level"/> with all its pipes, as fast play would.</summary>
    public static void PlayUpTo(this LoopbackServer server, Account account, int level)
    {
        for (int n = 1; n <= level; n++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(100 * n));
            var reply = server.Post("savegame.php", ("useremail", account.Email), ("userpassword", account.Password),
                ("userlevelgame", n.ToString()), ("userlifesgame", "5"), ("usercountertruba", (200 * n).ToString()),
                ("usercountertrubalevel", (200 * n).ToString()), ("usertotalcountertruba", "0"));
            Assert.StartsWith("Success", reply);
        }
    }
}
