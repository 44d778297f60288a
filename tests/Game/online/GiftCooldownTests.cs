using Tavrin.Online;

namespace Tavrin.Tests.Online;

public class GiftCooldownTests
{
    static readonly DateTime T = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Local);

    [Theory]
    // minutes since the last gift, free to send again
    [InlineData(1439.0, false)]
    [InlineData(1440.0, false)]         // exactly a day still counts down
    [InlineData(1440.0 + 1 / 60.0, true)]
    [InlineData(1441.0, true)]
    [InlineData(-5.0, false)]           // a gift time ahead of the clock (clock turned back) waits
    public void A_gift_is_free_again_only_strictly_after_a_day(double minutesSince, bool free) =>
        Assert.Equal(free, GiftCooldown.IsFree(T, T.AddMinutes(minutesSince)));

    [Theory]
    // first seen right after the first sign-in, seconds after first sight, free
    [InlineData(true, 1, true)]                   // a new player's friends can be sent a gift at once
    [InlineData(false, 1, false)]
    [InlineData(false, 4 * 3600, false)]           // 20 h back plus 4 h is exactly a day
    [InlineData(false, 4 * 3600 + 60, true)]
    public void A_friend_first_seen_starts_a_day_or_twenty_hours_back(bool firstLogin, int secondsLater, bool free)
    {
        var saved = GiftCooldown.FirstSeen(T, firstLogin);
        Assert.Equal(free, GiftCooldown.IsFree(saved, T.AddSeconds(secondsLater)));
    }

    [Fact]
    public void A_friend_never_given_anything_is_free_and_has_no_countdown_end()
    {
        Assert.True(GiftCooldown.IsFree(DateTime.MinValue, T));
        Assert.Equal(DateTime.MinValue, GiftCooldown.FreeAt(DateTime.MinValue));
        Assert.Equal(T.AddDays(1), GiftCooldown.FreeAt(T));
    }
}
