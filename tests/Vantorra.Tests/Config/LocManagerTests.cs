/*
 * Pins the game's text tables: which keys exist, in what order, and what lookups return. The key
 * arrays describe consecutive sections of one table, and a single test walks both languages
 * through them by position. The other tests read the Chinese entries directly or go through
 * LocManager.Get, checking exact texts, unknown keys and placeholder filling. Tests that count log
 * lines empty the recent log first, because that log is shared static state.
 */
using Vantorra.Common;
using Vantorra.Engine;

namespace Vantorra.Tests.Config;

/// <summary>
/// The arrays are compared with the tables character for character, so a key such as "Throphies" or
/// "Screenshots/Sreenshot_alt_1" must be spelled here just as it is in the tables. Order matters as
/// much as spelling, and the fixed list is not alphabetical throughout: "SaveLostPopup" follows
/// "Yes". To add a key, put it in the matching section of both tables and at the same place in the
/// array here.
/// </summary>
public class LocManagerTests
{
    // the text table's keys in their fixed order; the three loading-logo sprite entries follow them
    private static readonly string[] ExpectedKeys =
    {
        "Accept", "Airstrike", "Armor", "Armordillo", "ArmorUpgrade", "ArmorUpgradeDescription", "Barracuda",
        "BarracudaBoosters", "Black", "Booster", "BossRush", "Brigadier General", "Cancel",
        "CancelRatingMenuContent", "CancelRatingMenuHeader", "Captain", "CardFullyUpgraded", "CircleSaw", "Cleared",
        "Cloud", "CloudSaveFound", "Cobra", "CobraBoosters", "CoinAdAvailableNotification", "CoinReward",
        "CoinShopHeader", "CollectButtonText", "CollectMoreToLevelUp", "CollectToUnlock", "Colonel",
        "CommercialBreak", "Copper", "Corporal", "DailyEasterEgg", "DailyRewardHeader", "DailyRewardNotification",
        "Day", "Defeat", "Desert", "Desert Assault", "Digital", "DiscountOff", "DiskFullText", "DiskFullTitle",
        "EasterElite", "Electronic", "Engine", "EngineUpgrade", "EngineUpgradeDescription", "EveryWeek",
        "FacebookPopup", "First Lieutenant", "Flash", "ForceField", "Forest", "Free", "FreeUpgradeNotification",
        "GameOver", "General", "Gold", "GooglePlayConnect", "GooglePlayDisconnect", "Green", "Grin", "Gun",
        "GunUpgrade", "GunUpgradeDescription", "Hellabomber", "Hellacopter", "Highscore", "HighscoreWithAmount",
        "Hound", "Inferno", "InGameRatingMenuContent", "InGameRatingMenuHeader", "Joker", "JokerBoosters",
        "Jungle Patrol", "Lance Corporal", "Laserjaw", "Later", "Legion", "Level", "LevelUp", "Lieutenant Colonel",
        "Lieutenant General", "Lightning", "LoadCloudSave", "Loading", "Local", "Locked", "Major", "Major General",
        "Mammoth", "Max", "MaxAll", "Meteor", "Midsummer Siege", "Mine", "Moon Breaker", "More", "Motherland",
        "NeedToBeOnline", "NeedToBeOnlineHeader", "New", "No", "NoThanks", "NotificationMenuHeader",
        "NotificationPopupContent", "Offer", "OneTimeOffer", "OpenCoinShopButtonText", "Organic",
        "OutOfCoinsPopupDescription", "OutOfCoinsPopupHeader", "Paused", "PaymentDeclined", "Phoenix",
        "PhoenixBoosters", "PleaseEnableSocialPlatform", "Promotion", "PurchaseFailedTransactionInProgress",
        "PurchaseFailedTryAgain", "PurchaseInProgressPleaseWait", "PurchaseRestorationFailed",
        "PurchaseRestorationSuccess", "PurchaseWillRemoveAdsDescription", "PurchasingUnavailable", "QuitPopupHeader",
        "Rate", "RateMenuContent", "RateMenuHeader", "Reaper", "ReaperBoosters", "RepairKit", "RestorePurchases",
        "ReviveDescription", "RevivePopupHeader", "Scourge", "SeasonalOffer", "Second Lieutenant", "Sergeant",
        "ShareMessage", "Shockwave", "SocialPlatform", "Stage", "StageCleared", "Sudden Death", "Tesla", "Throphies",
        "Thunderclap", "Tie", "Titan", "TitanBoosters", "Today", "Uncle Sam", "UnlockPreviousTanksFirst", "Urban",
        "Venom", "Victory", "WaitingForOpponent", "weMissYouCompetitive", "weMissYouIncentive",
        "weMissYouTraditional", "Winter War", "Yes", "SaveLostPopup", "SaveLostPopupConfirmation",
        "SaveLostPopupConfirmationHeader", "Success", "Ok", "SaveLostPopupCloudLoaded", "IAP/coins1Description",
        "IAP/coins1Name", "IAP/coins2Description", "IAP/coins2Name", "IAP/coins3Description", "IAP/coins3Name",
        "IAP/coins4Description", "IAP/coins4Name", "IAP/vantorra.bargainpackDescription",
        "IAP/vantorra.bargainpackName", "IAP/vantorra.coinsforlifepackDescription",
        "IAP/vantorra.coinsforlifepackName", "IAP/vantorra.megapackDescription", "IAP/vantorra.megapackName",
        "IAP/vantorra.supersaverpackDescription", "IAP/vantorra.supersaverpackName",
        "IAP/vantorra.unlockallpackDescription", "IAP/vantorra.unlockallpackName", "IAP/starterpackDescription",
        "IAP/starterpackName", "IAP/tank1bundleDescription", "IAP/tank1bundleName", "IAP/tank1Description",
        "IAP/tank1Name", "IAP/tank2Name", "IAP/tank3bundleDescription", "IAP/tank3bundleName",
        "IAP/tank3Description", "IAP/tank3Name", "IAP/tank4bundleDescription", "IAP/tank4bundleName",
        "IAP/tank4Description", "IAP/tank4Name", "IAP/tank5bundleDescription", "IAP/tank5bundleName",
        "IAP/tank5Description", "IAP/tank5Name", "IAP/tank6bundleDescription", "IAP/tank6bundleName",
        "IAP/tank6Description", "IAP/tank6Name", "IAP/tank7Description", "IAP/tank7Name",
        "What's New/General bug fixes", "What's New/General bug fixes alt", "What's New/1.0.0 what's new text",
        "What's New/1.1 What's new", "What's New/Marketing text 1.3.2", "What's New/What's new 1.3 text",
        "What's New/What's new 1.4.", "What's New/What's new 1.2 text", "What's New/What's new 1.4.2 text",
        "What's New/What's new 1.4.4 text", "Store/Title", "Store/Short Description", "Store/Description",
        "Store/iTunes Subtitle", "Store/Promotional Text", "Achievements/Beat Boss: Thunderclap Name",
        "Achievements/Beat Boss: Scourge Name", "Achievements/Beat Boss: Legion Name",
        "Achievements/Beat Boss: Hellacopter Name", "Achievements/Beat Boss: Armordillo Name",
        "Achievements/Beat Boss: Hellabomber Name", "Achievements/Highscore of 50 Name",
        "Achievements/Highscore of 100 Name", "Achievements/Highscore of 150 Name",
        "Achievements/Highscore of 200 Name", "Achievements/Beat Boss: Thunderclap Achieve",
        "Achievements/Beat Boss: Scourge Achieve", "Achievements/Beat Boss: Legion Achieve",
        "Achievements/Beat Boss: Hellacopter Achieve", "Achievements/Beat Boss: Armordillo Achieve",
        "Achievements/Beat Boss: Hellabomber Achieve", "Achievements/Highscore of 50 Achieve",
        "Achievements/Highscore of 100 Achieve", "Achievements/Highscore of 150 Achieve",
        "Achievements/Highscore of 200 Achieve", "Achievements/Corporal Achieve", "Achievements/Sergeant Achieve",
        "Achievements/2nd Lieutenant Achieve", "Achievements/1st Lieutenant Achieve", "Achievements/Captain Achieve",
        "Achievements/Major Achieve", "Achievements/Lieutenant Colonel Achieve", "Achievements/Colonel Achieve",
        "Achievements/Brigadier General Achieve", "Achievements/Major General Achieve",
        "Achievements/Lieutenant General Achieve", "Achievements/General Achieve",
        "Achievements/Beat Boss: Thunderclap Achieved", "Achievements/Beat Boss: Scourge Achieved",
        "Achievements/Beat Boss: Legion Achieved", "Achievements/Beat Boss: Hellacopter Achieved",
        "Achievements/Beat Boss: Armordillo Achieved", "Achievements/Beat Boss: Hellabomber Achieved",
        "Achievements/Highscore of 50 Achieved", "Achievements/Highscore of 100 Achieved",
        "Achievements/Highscore of 150 Achieved", "Achievements/Highscore of 200 Achieved",
        "Achievements/Corporal Achieved", "Achievements/Sergeant Achieved", "Achievements/2nd Lieutenant Achieved",
        "Achievements/1st Lieutenant Achieved", "Achievements/Captain Achieved", "Achievements/Major Achieved",
        "Achievements/Lieutenant General Achieved", "Achievements/Colonel Achieved",
        "Achievements/Brigadier General Achieved", "Achievements/Major General Achieved", "Achievements/Corporal",
        "Achievements/Sergeant", "Achievements/Second Lieutenant", "Achievements/First Lieutenant",
        "Achievements/Captain", "Achievements/Major", "Achievements/Lieutenant Colonel", "Achievements/Colonel",
        "Achievements/Brigadier General", "Achievements/Major General", "Achievements/Lieutenant General",
        "Achievements/General", "Leaderboards/Midsummer Siege", "Leaderboards/Winter War",
        "Leaderboards/Desert Assault", "Leaderboards/Jungle Patrol", "Leaderboards/Moon Breaker",
        "Leaderboards/BossRush", "Screenshots/Screenshot_1", "Screenshots/Screenshot_2", "Screenshots/Screenshot_3",
        "Screenshots/Screenshot_4", "Screenshots/Screenshot_5", "Screenshots/Sreenshot_alt_1",
        "Screenshots/Sreenshot_alt_2", "Screenshots/Sreenshot_alt_3", "Screenshots/Sreenshot_alt_4",
        "Screenshots/Sreenshot_alt_5", "Screenshots/Sreenshot_alt_6", "Screenshots/Sreenshot_alt_7",
        "Screenshots/Sreenshot_alt_8", "Screenshots/Sreenshot_alt_9", "Screenshots/Sreenshot_alt_10",
        "Screenshots/Sreenshot_alt_11", "Screenshots/Sreenshot_alt_12", "Screenshots/Screenshot_alt_13",
        "Screenshots/Screenshot_alt_14", "Fonts/Archive SDF_Gradient", "Fonts/Archive SDF_large",
        "Fonts/Archive SDF_medium", "Fonts/Archive SDF_small", "Fonts/MrB_bossnames", "Fonts/MrB_bossrush",
        "Fonts/MrB_desertassault", "Fonts/MrB_Gradient", "Fonts/MrB_junglepatrol", "Fonts/MrB_logofont",
        "Fonts/MrB_midsummersiege", "Fonts/MrB_moonbreaker", "Fonts/MrB_winterwar", "Sprites/LanguageFlag",
    };

    // the captions of the main menu and the garage, which the builders look up like every other text
    private static readonly string[] MenuCaptionKeys =
    {
        "Arena", "Start", "Unlock", "Settings", "Sound", "Language", "LanguageName", "FollowUs", "Quit", "Notice",
        "GameService", "Garage", "Go", "Upgrades", "Paint", "Logo/NameLeft", "Logo/NameRight", "Logo/Subtitle", "SamplePlayerName",
    };

    // the saved game's notices on the main menu (recovered at start, a save refused)
    private static readonly string[] SaveNoticeKeys = { "SaveRestoredFromBackup", "SaveResetAfterDamage", "SaveValuesDropped", "SaveFailed" };

    // the game's own achievements and leaderboards views
    private static readonly string[] GameServiceKeys =
    {
        "Achievements/Beat Boss: Laserjaw Name", "Achievements/Beat Boss: Laserjaw Achieve", "Achievements/Beat Boss: Laserjaw Achieved",
        "Achievements/Lieutenant Colonel Achieved", "Achievements/General Achieved",
        "AchievementsTitle", "LeaderboardsTitle", "AchievementReachedOn", "ArenaRating",
    };
    // the shops' own captions (a price button with no store behind it)
    private static readonly string[] ShopKeys = { "NotForSale" };
    // the controls panel of the first run
    private static readonly string[] ControlsHintKeys =
    {
        "ControlsHintTitle", "ControlsHintDrive", "ControlsHintFire", "ControlsHintBooster", "ControlsHintPause", "ControlsHintButtons",
    };

    /// <summary>
    /// Walks the table section by section: fixed keys, menu captions, save notices, game service
    /// keys, shop keys, controls hints, then three sprites. Each section starts where the lengths
    /// of the earlier ones add up to, so one key inserted early shifts all that follow and the
    /// first failing assertion shows which section changed. Both languages run through the same
    /// checks, which holds them to one layout.
    /// </summary>
    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void TableHoldsEveryKeyInOrderFollowedByTheMenuCaptionsAndTheThreeLogoSprites(string language)
    {
        // The English table is read directly and the Chinese one through LocManager.Entries, so
        // the test does not have to switch the language.
        var keys = language == "en" ? LocEnglish.Table.Select(e => e.Key).ToList() : LocManager.Entries.Select(e => e.Key).ToList();
        // 336 stands for the fixed keys plus the three sprites at the end, which leaves 333 for
        // ExpectedKeys. The other sections add 19 + 4 + 9 + 1 + 6 = 39, making 375 in all. Since
        // the number is written out, a key added to both ExpectedKeys and the tables still fails
        // here until 336 is raised too.
        Assert.Equal(336 + MenuCaptionKeys.Length + SaveNoticeKeys.Length + GameServiceKeys.Length + ShopKeys.Length + ControlsHintKeys.Length, LocManager.Count);
        // In the English run this compares two separate tables, so a key missing from one language
        // shows up as a difference in size.
        Assert.Equal(LocManager.Count, keys.Count);
        // Take gives fewer items when the table is too short, so a truncated table fails the
        // comparison instead of throwing.
        Assert.Equal(ExpectedKeys, keys.Take(ExpectedKeys.Length));
        Assert.Equal(MenuCaptionKeys, keys.Skip(ExpectedKeys.Length).Take(MenuCaptionKeys.Length));
        Assert.Equal(SaveNoticeKeys, keys.Skip(ExpectedKeys.Length + MenuCaptionKeys.Length).Take(SaveNoticeKeys.Length));
        Assert.Equal(GameServiceKeys, keys.Skip(ExpectedKeys.Length + MenuCaptionKeys.Length + SaveNoticeKeys.Length).Take(GameServiceKeys.Length));
        Assert.Equal(ShopKeys, keys.Skip(ExpectedKeys.Length + MenuCaptionKeys.Length + SaveNoticeKeys.Length + GameServiceKeys.Length).Take(ShopKeys.Length));
        // Sums the five sections before the hints: 333 + 19 + 4 + 9 + 1 = 366. The six hint keys
        // then take positions 366 to 371, counted from 0, and the tail starts at 372. A new
        // section placed before the hints has to be added to this sum.
        int beforeHint = ExpectedKeys.Length + MenuCaptionKeys.Length + SaveNoticeKeys.Length + GameServiceKeys.Length + ShopKeys.Length;
        Assert.Equal(ControlsHintKeys, keys.Skip(beforeHint).Take(ControlsHintKeys.Length));
        // The tail is found by position and not by its prefix, because "Sprites/LanguageFlag"
        // already ends the fixed list and would be picked up as a fourth sprite.
        var tail = keys.Skip(beforeHint + ControlsHintKeys.Length).ToList();
        Assert.Equal(3, tail.Count);
        Assert.All(tail, k => Assert.StartsWith("Sprites/", k));
        // The section checks would not notice a key listed in two sections, so uniqueness is
        // checked over the whole table. The comparison is ordinal: keys that differ only in case
        // count as different.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// One ideograph from U+4E00 to U+9FFF is enough to count as Chinese; full-width punctuation
    /// alone is not. Font and sprite entries and the two logo name halves are exempt, and so are
    /// texts that consist of nothing but the trophies or social platform placeholder.
    /// "Logo/Subtitle" is not exempt, as the prefix tested is "Logo/Name".
    /// </summary>
    [Fact]
    public void EveryEntryHasAChineseOrNamedText()
    {
        // every text is non-empty and none is left as its own key (a sign of an untranslated entry)
        foreach (var (key, text) in LocManager.Entries)
        {
            // Comes before the exemptions, so font and sprite entries must be filled in as well.
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // the logo's wordmark halves are the game's name in Latin letters
            if (!key.StartsWith("Fonts/", StringComparison.Ordinal) && !key.StartsWith("Sprites/", StringComparison.Ordinal)
                && !key.StartsWith("Logo/Name", StringComparison.Ordinal)
                && text != "{[TROPHIES]}" && text != "{[SOCIAL_PLATFORM]}")
                Assert.Contains(text, c => c >= '\u4e00' && c <= '\u9fff');
        }
    }

    /// <summary>
    /// Get is called without filling anything in, so the placeholders must come back as they stand
    /// in the table. Their names are part of what is pinned: "Day" uses {[DAY_NUMBER]} while the
    /// daily reward notice uses {[DAY]}, and a caller that replaces the wrong name would leave the
    /// token in the text. Punctuation counts too, including the full-width exclamation marks and
    /// colons.
    /// </summary>
    [Theory]
    [InlineData("DailyRewardNotification", "你的车库中有第{[DAY]}天的奖励等待领取！")]
    [InlineData("CoinAdAvailableNotification", "你的车库中有免费硬币！")]
    [InlineData("FreeUpgradeNotification", "你的车库中有免费升级可用！")]
    [InlineData("weMissYouTraditional", "我们需要你帮助对抗敌方坦克！")]
    [InlineData("weMissYouIncentive", "你的车库中有免费物品等待领取！")]
    [InlineData("weMissYouCompetitive", "更多玩家在1vs1中等待你的挑战！")]
    [InlineData("Level", "等级")]
    [InlineData("Day", "第{[DAY_NUMBER]}天")]
    [InlineData("Today", "今天")]
    [InlineData("UnlockPreviousTanksFirst", "请先解锁之前的坦克才能用硬币购买此坦克。")]
    [InlineData("ArmorUpgradeDescription", "将你的坦克装甲提升至{[LEVEL]}级")]
    [InlineData("GunUpgradeDescription", "将你的炮伤害和速度提升至{[LEVEL]}级")]
    [InlineData("EngineUpgradeDescription", "将你的坦克加速度和速度提升至{[LEVEL]}级")]
    [InlineData("DiscountOff", "{[AMOUNT]} 折扣！")]
    [InlineData("HighscoreWithAmount", "最高分：{[SCORE]}")]
    [InlineData("Throphies", "{[TROPHIES]}")]
    [InlineData("CoinReward", "{[AMOUNT]} 硬币奖励！")]
    [InlineData("More", "{[AMOUNT]}% 额外！")]
    [InlineData("PleaseEnableSocialPlatform", "请启用{[SOCIAL_PLATFORM]}以访问排行榜或成就。")]
    [InlineData("SocialPlatform", "{[SOCIAL_PLATFORM]}")]
    public void QuotedTextsAreExact(string key, string text) => Assert.Equal(text, LocManager.Get(key));

    /// <summary>
    /// An unknown key is not an error for the caller: Get returns the key itself, so the screen
    /// shows something, and the log records the miss.
    /// </summary>
    [Fact]
    public void MissingKeyIsLoggedOncePerCallAndComesBackUnchanged()
    {
        // Drops lines left by earlier tests, which could otherwise be counted below.
        Log.ClearRecent();
        Assert.Equal("NoSuchKey/At all", LocManager.Get("NoSuchKey/At all"));
        Assert.Equal("NoSuchKey/At all", LocManager.Get("NoSuchKey/At all"));
        // Filtering by the key keeps unrelated log lines out of the count.
        var lines = Log.RecentLines().Where(l => l.Contains("NoSuchKey/At all")).ToList();
        // Two lookups must give two lines, so a miss is not remembered and silenced after the
        // first time.
        Assert.Equal(2, lines.Count);
        // The whole line is compared, so a change to the marker text or the colon in the log
        // message must be made here too.
        Assert.All(lines, l => Assert.Equal("###缺失####################：NoSuchKey/At all", l));
    }

    /// <summary>
    /// Looks up a real key, then the same key in lower case and without its space. Both variants
    /// must count as missing, which shows that lookups do not normalise the key.
    /// </summary>
    [Fact]
    public void KeysAreCaseAndSpaceSensitive()
    {
        Assert.Equal("仲夏围城", LocManager.Get("Midsummer Siege"));
        // The level title and the leaderboard title are separate entries with different texts, so
        // the prefix is a real part of the key and neither stands in for the other.
        Assert.NotEqual(LocManager.Get("Midsummer Siege"), LocManager.Get("Leaderboards/Midsummer Siege"));
        // Cleared only after the successful lookups, so that the count below covers just the two
        // misses.
        Log.ClearRecent();
        // Getting the key back unchanged is the sign of a miss; a match that ignored case would
        // return the Chinese title instead.
        Assert.Equal("midsummer siege", LocManager.Get("midsummer siege"));
        Assert.Equal("MidsummerSiege", LocManager.Get("MidsummerSiege"));
        // The total is not filtered by key, so any other line logged since the clearing would also
        // break this count.
        Assert.Equal(2, Log.RecentLines().Count);
    }

    /// <summary>
    /// Get does no filling in itself; the caller replaces the token with ordinary string
    /// replacement.
    /// </summary>
    [Fact]
    public void PlaceholderReplacementLeavesTheRestOfTheText()
    {
        // The token is replaced with its brackets, and no spaces are added, so "第{[DAY]}天" becomes
        // "第3天". Replacing only the name would leave "{[3]}" on the screen.
        string text = LocManager.Get("DailyRewardNotification").Replace("{[DAY]}", "3");
        Assert.Equal("你的车库中有第3天的奖励等待领取！", text);
    }
}
