/*
 * Sends competing requests together with Task.WhenAll and checks that uniqueness, the device limit
 * and the promo counters come out as if the requests had come one by one. The promo tests then log
 * in again, because a reply shows the state at its own moment and not what the other requests left
 * behind.
 */
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Contract;

public abstract partial class GameServerContract
{
    [SkippableFact]
    public async Task Registrations_racing_for_one_email_leave_exactly_one_account()
    {
        var api = Api();
        var account = TestAccount.Fresh();
        // The eight requests share an address but have different devices, so the limit of three
        // per device cannot be what stops the losers.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => api.PostAsync("register.php",
            ("usercountry", "Ukraine"), ("useremail", account.Email), ("userpassword", account.Password), ("userdeviceimei", $"{account.DeviceId}-{i}"))));
        Assert.Single(replies, reply => reply.StartsWith("Success", StringComparison.Ordinal));
        Assert.All(replies.Where(reply => !reply.StartsWith("Success", StringComparison.Ordinal)), reply => AssertRefused(reply, "already exists"));
    }

    [SkippableFact]
    public async Task Registrations_racing_on_one_device_stop_at_three()
    {
        var api = Api();
        var device = "race-" + Guid.NewGuid();
        // Here the addresses differ and the device is shared, so a count read before the other
        // inserts finish would let a fourth account in.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
        {
            var account = TestAccount.Fresh(device);
            return api.PostAsync("register.php", ("usercountry", "Ukraine"), ("useremail", account.Email),
                ("userpassword", account.Password), ("userdeviceimei", account.DeviceId));
        }));
        Assert.Equal(3, replies.Count(reply => reply.StartsWith("Success", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public async Task Two_players_entering_each_others_codes_at_once_both_get_them()
    {
        var api = Api();
        // Each request changes both accounts, in opposite roles, so locks taken in opposite order
        // could block each other. Whether they overlap is a matter of timing, hence five rounds
        // with new pairs.
        for (var round = 0; round < 5; round++)
        {
            var first = await api.NewAccountAsync();
            var second = await api.NewAccountAsync();
            var replies = await Task.WhenAll(
                api.InstallPromoCodeAsync(first, second.PromoCode),
                api.InstallPromoCodeAsync(second, first.PromoCode));
            Assert.All(replies, reply => Assert.Equal((15, 1), (reply.Lives, reply.EnteredPromoCode)));
            var firstNow = await api.LoginAsync(first);
            // Entering a code raises 5 lives to 15. The 5 earned as owner wait as a bonus and are
            // not yet in Lives.
            Assert.Equal((15, 1, 5), (firstNow.Lives, firstNow.PromoInstalls, firstNow.BonusAvailable));
        }
    }

    [SkippableFact]
    public async Task Many_players_entering_one_code_at_once_are_all_counted()
    {
        var api = Api();
        var owner = await api.NewAccountAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => api.NewAccountAsync()));
        var replies = await Task.WhenAll(players.Select(player => api.InstallPromoCodeAsync(player, owner.PromoCode)));
        Assert.All(replies, reply => Assert.True(reply.IsSuccess, reply.Reply));
        var ownerNow = await api.LoginAsync(owner);
        // 12 installs at 5 lives each make 60. A lost update would leave a smaller number.
        Assert.Equal((12, 60, 60), (ownerNow.PromoInstalls, ownerNow.BonusTotal, ownerNow.BonusAvailable));
    }
}
