/*
 * Pins the text of the saved-game keys and the rules by which TankPrefs reads values back:
 * defaults for missing keys, empty text, dates, and text wrapped as Base64. The test framework
 * builds a new instance of the class per test, and the constructor's Runtime gives that test an
 * empty in-memory store. Tests therefore go through the static TankPrefs without opening a save
 * folder, and what one test sets is not seen by the next.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Tests.Player;

public sealed class PrefKeysTests
{
    // a fresh runtime starts with a fresh in-memory store
    public PrefKeysTests() => _ = new Runtime();

    /// <summary>
    /// The first column is what PrefKeys builds, the second the literal text it must equal. Saved
    /// values are looked up by this text, so a changed spelling would make an existing save read as
    /// defaults. The patterns differ and must stay so: a tank's unlock key has an underscore
    /// ("tank0_unlocked"), its upgrade key has none ("tank0Armor"), and "BeenInAppBefore" starts
    /// with a capital.
    /// </summary>
    public static TheoryData<string, string> Keys => new()
    {
        { PrefKeys.Coins, "coins" },
        { PrefKeys.CoinsSpent, "coinsSpent" },
        { PrefKeys.LevelUpCount, "levelUpCount" },
        { PrefKeys.SelectedTank, "selectedTank" },
        { PrefKeys.SelectedLevel, "selectedLevel" },
        { PrefKeys.LevelUnlocked(0), "level0Unlocked" },
        { PrefKeys.LevelUnlocked(12), "level12Unlocked" },
        { PrefKeys.TankUnlocked("tank0"), "tank0_unlocked" },
        { PrefKeys.TankSelectedSkin("tank3"), "tank3_selectedSkin" },
        { PrefKeys.TankSkinUnlocked("tank0", 2), "tank0_skin2_unlocked" },
        { PrefKeys.TankUpgrade("tank0", UpgradePath.Armor), "tank0Armor" },
        { PrefKeys.TankUpgrade("tank0", UpgradePath.Gun), "tank0Gun" },
        { PrefKeys.TankUpgrade("tank5", UpgradePath.Tracks), "tank5Tracks" },
        { PrefKeys.TankSelectedBooster("tank0"), "tank0selectedBooster" },
        { PrefKeys.BoosterLevel("mine"), "mineLevel" },
        { PrefKeys.BoosterCount("mine"), "mineCount" },
        { PrefKeys.BoosterSeen("mine"), "mineSeen" },
        { PrefKeys.Xp, "xp" },
        { PrefKeys.Rating, "rating" },
        { PrefKeys.DailyBonusIndex, "dailyBonusIndex" },
        { PrefKeys.NextDailyBonusBeginTime, "nextDailyBonusBeginTime" },
        { PrefKeys.NextDailyBonusEndTime, "nextDailyBonusEndTime" },
        { PrefKeys.NextEasterEggTime, "nextEasterEggTime" },
        { PrefKeys.NextGarageCoinBonus, "nextGarageCoinBonus" },
        { PrefKeys.NextFreeUpgrade, "nextFreeUpgrade" },
        { PrefKeys.RatingAsked, "ratingAsked" },
        { PrefKeys.SessionCount, "sessionCount" },
        { PrefKeys.PlayedDays, "playedDays" },
        { PrefKeys.LastDayPlayed, "lastDayPlayed" },
        { PrefKeys.BeenInAppBefore, "BeenInAppBefore" },
        { PrefKeys.FirstOnline, "firstOnline" },
        { PrefKeys.CountryCode, "countryCode" },
        { PrefKeys.FacebookId, "facebookId" },
        { PrefKeys.ExplicitSignOut, "explicitSignOut" },
        { PrefKeys.NoSocialPlatform, "noSocialPlatform" },
        { PrefKeys.AudioOn, "audioOn" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysAreWrittenExactly(string built, string expected) => Assert.Equal(expected, built);

    [Fact]
    public void EveryLeaderboardHasItsOwnHighscoreKey()
    {
        // Walks the enum itself, so a newly added leaderboard is covered without touching this
        // test.
        var keys = Enum.GetValues<LeaderboardID>().Select(PrefKeys.Highscore).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Column 1 of a row is the literal key text. A highscore key equal to, say, "coins" would
        // share its slot, and saving one value would overwrite the other.
        Assert.DoesNotContain(keys, k => Keys.Any(row => (string)row[1] == k));
    }

    [Fact]
    public void AFreshStoreGivesTheReadersDefaults()
    {
        Assert.Equal(0, TankPrefs.GetInt(PrefKeys.Coins, 0));
        // These two defaults are 1, so a missing key reads as seen and as sound on; a reader
        // passing 0 would turn both around.
        Assert.Equal(1, TankPrefs.GetInt(PrefKeys.BoosterSeen("mine"), PrefKeys.BoosterSeenDefault));
        Assert.Equal(1, TankPrefs.GetInt(PrefKeys.AudioOn, PrefKeys.AudioOnDefault));
        Assert.Equal("", TankPrefs.GetString(PrefKeys.TankSelectedBooster("tank0"), ""));
        // Reading with a default must not store that default, so the store still has no keys after
        // the four reads above.
        Assert.Empty(TankPrefs.Store.Keys);
    }

    [Fact]
    public void EmptyTextReadsAsTheDefault()
    {
        // A stored empty string counts as missing, so the caller's default wins; "CN" below shows
        // that real text still beats the default.
        TankPrefs.SetString(PrefKeys.CountryCode, "");
        Assert.Equal("FI", TankPrefs.GetString(PrefKeys.CountryCode, "FI"));
        TankPrefs.SetString(PrefKeys.CountryCode, "CN");
        Assert.Equal("CN", TankPrefs.GetString(PrefKeys.CountryCode, "FI"));
    }

    [Fact]
    public void DatesRoundTripToTheSecondAndUnreadableTextFallsBack()
    {
        // The stored text keeps whole seconds only: 23:59:58.700 comes back as 23:59:58, cut off
        // rather than rounded up to 59.
        var when = new DateTime(2026, 3, 9, 23, 59, 58, 700);
        TankPrefs.SetDateTime(PrefKeys.NextFreeUpgrade, when);
        Assert.Equal(when.AddMilliseconds(-700), TankPrefs.GetDateTime(PrefKeys.NextFreeUpgrade, () => DateTime.MinValue));

        var fallback = new DateTime(2026, 1, 1);
        TankPrefs.SetString(PrefKeys.NextFreeUpgrade, "not a date");
        Assert.Equal(fallback, TankPrefs.GetDateTime(PrefKeys.NextFreeUpgrade, () => fallback));
        // LastDayPlayed was never set, so a missing date takes the same fallback as the unreadable
        // one above.
        Assert.Equal(fallback, TankPrefs.GetDateTime(PrefKeys.LastDayPlayed, () => fallback));
    }

    /// <summary>
    /// The length must be a multiple of four ("abc" fails), padding may stand only at the end
    /// ("ab=c" fails), and "!" is outside the alphabet. Surrounding spaces are ignored, and empty
    /// text passes.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("abcd", true)]
    [InlineData("ab=c", false)]
    [InlineData("  abcd  ", true)]
    [InlineData("ab+/cd==", true)]
    [InlineData("abc!", false)]
    [InlineData("", true)]
    public void Base64Test(string s, bool expected) => Assert.Equal(expected, TankPrefs.IsBase64String(s));

    [Fact]
    public void DataTextRoundTripsAndPlainTextPassesThrough()
    {
        // Characters outside ASCII show that the text goes through an encoding that keeps them.
        const string text = "坦克 tank0 ✓";
        Assert.Equal(text, TankPrefs.GetDataString(TankPrefs.GetStringData(text)));
        // The "!" fails the Base64 check, so the bytes are returned as plain text instead of being
        // decoded.
        Assert.Equal("hello!", TankPrefs.GetDataString(System.Text.Encoding.UTF8.GetBytes("hello!")));
        // matches the Base64 pattern but does not decode: given back as it is, no crash
        Assert.Equal("a===", TankPrefs.GetDataString(System.Text.Encoding.UTF8.GetBytes("a===")));
    }
}
