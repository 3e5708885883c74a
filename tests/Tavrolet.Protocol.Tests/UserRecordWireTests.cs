/*
 * Pins the pipe-separated user record that passes between server and game. AccountRecord writes
 * it, UserRecord parses it, and formatting the parsed result must give the same string back. A
 * full record has 14 parts and a registration record 12, so the parser must be told which kind to
 * expect.
 */
using Tavrolet.GameServer.Forms;
using Tavrolet.Protocol;

namespace Tavrolet.Protocol.Tests;

/// <summary>The user record as the server writes it and the game reads it back.</summary>
public sealed class UserRecordWireTests
{
    /// <summary>
    /// Lives 4, pipes 17 and bonus lives 20 and 5 all differ, so swapping any two of them changes
    /// the wire text.
    /// </summary>
    static readonly GameServer.Accounts.Account Sample = new()
    {
        Email = "ace@example.org", PromoCode = "ACE777", Level = 3, Lives = 4, Pipes = 17, PromoInstalls = 2,
        BonusLivesTotal = 20, BonusLivesAvailable = 5, EnteredPromoCode = true, HackFlag = 1, SpawnTimerTotal = 987_654_321L,
    };

    [Theory]
    [InlineData(false, "Success|ace@example.org|ACE777|p4ss|3|4|17|600|2|20|5|1|1|987654321")]
    [InlineData(true, "Success|ace@example.org|ACE777|p4ss|3|4|17|600|2|20|5|1")]
    public void The_server_writes_the_record_as_the_game_expects_it(bool registration, string wire)
    {
        var record = AccountRecord.Of(Sample, "p4ss", targetOfLevel: 600, registration);

        Assert.Equal(wire, record.Format());
        Assert.True(UserRecord.TryParse(wire, record.Kind, out var read, out _));
        Assert.Equal(record.Format(), read.Format());
        Assert.Equal((3f, 600f, 1f), (read.Level.Value, read.PipeTarget.Value, read.EnteredOtherPromoCode.Value));
    }

    /// <summary>
    /// Parts count from zero with "Success" as part 0, which makes "five" part 5. 1e999 is beyond
    /// even a double's range and must be refused.
    /// </summary>
    [Theory]
    [InlineData("Success|a|P|pw|2|5|0|400|0|0|0|0|0", UserRecordKind.Full, "13 of 14 parts")]
    [InlineData("Success|a|P|pw|2|5|0|400|0|0|0", UserRecordKind.Registration, "11 of 12 parts")]
    [InlineData("Success|a|P|pw|2|five|0|400|0|0|0|0|0|0", UserRecordKind.Full, "part 5 is not a number")]
    [InlineData("Success|a|P|pw|2|5|0|400|0|0|0|0|0|1e999", UserRecordKind.Full, "part 13 is not a number")]
    public void A_record_that_cannot_be_read_says_why(string wire, UserRecordKind kind, string problem)
    {
        Assert.False(UserRecord.TryParse(wire, kind, out _, out var said));
        Assert.Equal(problem, said);
    }

    [Fact]
    public void A_registration_record_ignores_what_follows_its_last_element()
    {
        // Fourteen parts go in, but twelve come back from Format; the junk neither fails the parse
        // nor survives it.
        Assert.True(UserRecord.TryParse("Success|a|P|pw|2|5|0|400|0|0|0|1|junk|junk", UserRecordKind.Registration, out var read, out _));
        Assert.Equal("Success|a|P|pw|2|5|0|400|0|0|0|1", read.Format());
    }
}
