/*
 * Checks the arena's pure rules by calling them with plain values, with no running game.
 * ArenaRules repairs match records and decides names, results, clock and collisions; FlagData and
 * ArenaOpponents supply flags, regions and made-up opponents. The two halves meet where generated
 * opponents are passed through Repair and must come out unchanged. Limits such as the top rating
 * and upgrade level are mostly read from the shipped variables, so the tests follow changes to
 * that data.
 */
using Vantorra.Config;
using Vantorra.Player;
using Vantorra.Session;

namespace Vantorra.Tests.Session;

/// <summary>The arena's rules that need no duel: the record's repair, the names, the result, the flags and the opponents made here.</summary>
public sealed class ArenaRulesTests
{
    private static Variables V => Content.Shipped.Variables;

    /// <summary>
    /// The defaults make a record that Repair leaves alone, so a test names only the field it wants
    /// to spoil. The tracks argument fills engineLevel.
    /// </summary>
    private static Challenge Record(int gun = 3, int tracks = 4, int armor = 5, int rating = 100, int skin = 1, int count = 2, int level = 3, string tank = "tank1") => new()
    {
        name = "Someone", tankId = tank, gunLevel = gun, engineLevel = tracks, armorLevel = armor,
        rating = rating, skin = skin, boosterCount = count, boosterLevel = level, boosterId = "tank1Mine", countryCode = "DE",
    };

    public static TheoryData<string, Challenge, int[]> Repairs()
    {
        int top = V.GetMaxUpgradeLevel();
        // the player's own levels are gun 7, tracks 8, armour 9
        return new TheoryData<string, Challenge, int[]>
        {
            { "valid levels stay", Record(), new[] { 3, 4, 5 } },
            { "a gun of -1 takes all three of the player's", Record(gun: -1), new[] { 7, 8, 9 } },
            { "tracks above the top level", Record(tracks: top + 1), new[] { 7, 8, 9 } },
            { "armour below zero", Record(armor: -3), new[] { 7, 8, 9 } },
            { "the top level itself is fine", Record(gun: top, tracks: 0, armor: top), new[] { top, 0, top } },
        };
    }

    /// <summary>
    /// The three levels stand or fall together: with gun -1 the record's tracks 4 and armour 5 are
    /// valid, yet the result is 7, 8, 9 and not 7, 4, 5. Zero and the top level are both allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Repairs))]
    public void Impossible_upgrade_levels_give_the_players_own_three(string why, Challenge record, int[] gunTracksArmor)
    {
        var c = ArenaRules.Repair(record, V, playerGun: 7, playerTracks: 8, playerArmor: 9);
        Assert.True(new[] { c.gunLevel, c.engineLevel, c.armorLevel }.SequenceEqual(gunTracksArmor), why);
    }

    /// <summary>
    /// Numbers are clamped to the nearest end of their range, so paint 9 becomes 2 and level 99
    /// becomes 14, while negatives become 0. An unknown tank id falls back to tank0, but a known
    /// one stays even when every other value was wrong.
    /// </summary>
    [Fact]
    public void Rating_paint_cards_level_and_tank_are_held_in_range()
    {
        var high = ArenaRules.Repair(Record(rating: int.MaxValue, skin: 9, count: 100000, level: 99, tank: "no such tank"), V, 0, 0, 0);
        Assert.Equal(V.GetMaxTrophies(), high.rating);
        Assert.Equal(2, high.skin);
        Assert.Equal(V.GetBoosterCardCountMax(), high.boosterCount);
        Assert.Equal(14, high.boosterLevel);
        Assert.Equal("tank0", high.tankId);

        var low = ArenaRules.Repair(Record(rating: -5, skin: -1, count: -2, level: -1), V, 0, 0, 0);
        Assert.Equal((0, 0, 0, 0), (low.rating, low.skin, low.boosterCount, low.boosterLevel));
        Assert.Equal("tank1", low.tankId);
    }

    [Fact]
    public void Repair_leaves_the_record_it_was_given_as_it_was()
    {
        // Both values are ones Repair would change, so finding them intact shows that it works on
        // a copy.
        var record = Record(gun: -1, rating: -5);
        ArenaRules.Repair(record, V, 7, 8, 9);
        Assert.Equal((-1, -5), (record.gunLevel, record.rating));
    }

    /// <summary>
    /// Eleven characters still fit. From twelve on, the first nine are kept and three dots added,
    /// so a shortened name is itself twelve characters long.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Tom", "Tom")]
    [InlineData("Elevenchars", "Elevenchars")]
    [InlineData("Twelve_chars", "Twelve_ch...")]
    [InlineData("AVeryLongPlayerNameIndeed", "AVeryLong...")]
    [InlineData("钢铁之心钢铁之心钢铁之心", "钢铁之心钢铁之心钢...")]
    public void Names_of_twelve_characters_or_more_are_shortened_to_nine_and_dots(string name, string shown)
    {
        Assert.Equal(shown, ArenaRules.ShortName(name));
    }

    /// <summary>
    /// Equal health is a draw, whether both tanks are destroyed or both still stand at 0.5 when
    /// time runs out. Health below zero counts as destroyed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, ArenaOutcome.Win)]
    [InlineData(0f, 1f, ArenaOutcome.Loss)]
    [InlineData(-2f, 0.5f, ArenaOutcome.Loss)]
    [InlineData(0f, 0f, ArenaOutcome.Draw)]
    [InlineData(0.5f, 0.5f, ArenaOutcome.Draw)]
    public void The_result_follows_who_is_left_standing(float player, float opponent, ArenaOutcome outcome)
    {
        Assert.Equal(outcome, ArenaRules.Outcome(player, opponent));
    }

    [Theory]
    [InlineData(0f, 60)]
    [InlineData(0.5f, 60)] // 59.5 rounds to the even 60
    [InlineData(1.5f, 58)] // 58.5 rounds to the even 58
    [InlineData(30f, 30)]
    [InlineData(59.98f, 0)]
    public void The_clock_shows_the_seconds_left_rounded_half_to_even(float t, int shown)
    {
        Assert.Equal(shown, ArenaRules.SecondsLeft(t));
    }

    /// <summary>
    /// The result is the new collision state, or null to leave it as it is. Collisions end more
    /// than half a unit past the opponent and return only in front of it by more than the saws'
    /// reach: with the opponent at 20 and saws of 1, that is beyond 20.5 and before 19. The gap
    /// keeps tanks side by side from switching back and forth.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 0f, true, null)]     // in front of the opponent and colliding: as it is
    [InlineData(20.4f, 20f, 0f, true, null)]   // not yet half a unit past
    [InlineData(20.6f, 20f, 0f, true, false)]  // past it: they pass through each other
    [InlineData(25f, 20f, 0f, false, null)]    // still past: as it is
    [InlineData(19.5f, 20f, 1f, false, null)]  // back in front, but within the saws' reach
    [InlineData(18.9f, 20f, 1f, false, true)]  // clear of the saws: they collide again
    [InlineData(19.9f, 20f, 0f, false, true)]  // without saws any step back in front will do
    public void The_tanks_stop_colliding_once_the_player_is_past_and_collide_again_once_back_in_front(float player, float opponent, float saws, bool colliding, bool? change)
    {
        Assert.Equal(change, ArenaRules.CollisionChange(player, opponent, saws, colliding));
    }

    /// <summary>
    /// The limit is exclusive: exactly 20 seconds away still keeps the match.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(3600, true)]
    public void Only_an_absence_over_twenty_seconds_abandons_the_match(int seconds, bool abandons)
    {
        var at = new DateTime(2026, 3, 1, 12, 0, 0);
        Assert.Equal(abandons, ArenaRules.AbandonsMatch(at, at.AddSeconds(seconds)));
    }

    /// <summary>
    /// Case does not matter. The "12" row matters because .NET's enum parsing accepts digits as a
    /// value, which would turn the text into some country.
    /// </summary>
    [Theory]
    [InlineData("CN", "flag/cn")]
    [InlineData("de", "flag/de")]
    [InlineData("US", "flag/us")]
    [InlineData("AQ", FlagData.UnknownFlag)] // a listed code whose flag is not drawn
    [InlineData("ZZ", FlagData.UnknownFlag)]
    [InlineData("12", FlagData.UnknownFlag)]
    [InlineData("", FlagData.UnknownFlag)]
    [InlineData(null, FlagData.UnknownFlag)]
    public void A_code_shows_its_countrys_flag_or_the_unknown_flag(string? code, string flag)
    {
        Assert.Equal(flag, FlagData.FlagFor(code));
    }

    [Fact]
    public void The_country_list_has_its_250_codes_in_order_and_at_least_twenty_flags_are_drawn()
    {
        Assert.Equal(250, Enum.GetValues<CountryCode>().Length);
        // Fixing both ends means that a code added or dropped in between shifts ZW away from 249.
        Assert.Equal(0, (int)CountryCode.AF);
        Assert.Equal(249, (int)CountryCode.ZW);
        Assert.True(FlagData.Drawn.Distinct().Count() >= 20);
    }

    /// <summary>
    /// The region is the part after the language, with encoding and modifier cut off and a script
    /// such as Hant passed over. A locale without a region gives an empty string, which FlagFor
    /// turns into the unknown flag.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "CN")]
    [InlineData("en_GB", "GB")]
    [InlineData("de-AT", "AT")]
    [InlineData("sr_RS.UTF-8@latin", "RS")]
    [InlineData("zh-Hant-TW", "TW")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("en", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_players_country_comes_from_the_locales_region(string? locale, string code)
    {
        Assert.Equal(code, ArenaOpponents.RegionOf(locale));
    }

    [Fact]
    public void The_same_seed_gives_the_same_opponent_and_another_seed_another()
    {
        var a = ArenaOpponents.Generate(V, 300, 42);
        var b = ArenaOpponents.Generate(V, 300, 42);
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(a, Json), System.Text.Json.JsonSerializer.Serialize(b, Json));
        // Some seeds may happen to give equal opponents, so more than 10 different ones out of 20
        // are enough.
        var others = Enumerable.Range(0, 20).Select(s => System.Text.Json.JsonSerializer.Serialize(ArenaOpponents.Generate(V, 300, s), Json)).Distinct().Count();
        Assert.True(others > 10, $"only {others} different opponents from 20 seeds");
    }

    /// <summary>
    /// System.Text.Json leaves public fields out by default; without this option, records that
    /// differ only in fields would compare as equal.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Json = new() { IncludeFields = true };

    [Theory]
    [InlineData(0)]
    [InlineData(450)]
    [InlineData(5000)]
    public void Made_opponents_are_playable_as_they_are_and_near_the_players_rating(int playerRating)
    {
        int max = V.GetMaxTrophies();
        int player = Math.Min(playerRating, max);
        for (int seed = 0; seed < 40; seed++)
        {
            var c = ArenaOpponents.Generate(V, player, seed);
            // The -7 levels are a tripwire: if Repair rejected any generated level it would put in
            // these, and the comparison below would fail.
            var repaired = ArenaRules.Repair(c, V, -7, -7, -7);
            // nothing to repair: the generator only makes records the arena plays as they are
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(c, Json), System.Text.Json.JsonSerializer.Serialize(repaired, Json));
            // The band reaches equally far up and down from the player's rating, by MinBand or a
            // share of the top rating, whichever is larger, and its lower end stops at 0. The
            // upper end needs no cap here, because Repair would already have changed a rating
            // above the maximum.
            Assert.InRange(c.rating, Math.Max(0, player - Math.Max(ArenaOpponents.MinBand, (int)(max * ArenaOpponents.BandShare))),
                player + Math.Max(ArenaOpponents.MinBand, (int)(max * ArenaOpponents.BandShare)));
            Assert.False(string.IsNullOrEmpty(c.name));
            Assert.NotEqual(FlagData.UnknownFlag, FlagData.FlagFor(c.countryCode));
            var tank = V.GetTank(c.tankId)!;
            // A booster must be one its tank can carry; a tank that has none goes with an empty
            // id.
            if (tank.boosters.Length > 0) Assert.Contains(c.boosterId, tank.boosters);
            else Assert.Equal("", c.boosterId);
        }
    }

    [Fact]
    public void Opponents_at_the_top_rating_bring_dearer_tanks_and_more_upgrades_than_at_the_bottom()
    {
        // Both ratings are averaged over the same 60 seeds, which evens out single odd opponents
        // and gives the same figures on every run.
        double Average(int rating, Func<Challenge, double> of) => Enumerable.Range(0, 60).Select(s => of(ArenaOpponents.Generate(V, rating, s))).Average();
        int top = V.GetMaxTrophies();
        Assert.True(Average(top, c => V.GetTank(c.tankId)!.coinPrice) > Average(0, c => V.GetTank(c.tankId)!.coinPrice));
        Assert.True(Average(top, c => c.gunLevel + c.engineLevel + c.armorLevel) > Average(0, c => c.gunLevel + c.engineLevel + c.armorLevel) + 10);
    }
}
