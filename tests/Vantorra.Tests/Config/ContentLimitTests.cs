/*
 * Feeds the content loader one bad value at a time and checks the error it reports. Each case
 * edits a JSON file in its own temporary copy through Set, loads that folder, and compares the
 * file, path and message of the resulting error. The edit must come before the load, because the
 * loader reads the files from disk. A final test loads the untouched copy, which proves that the
 * limits accept the real content. Belonging to a shared collection keeps these tests from running
 * in parallel with others of that collection.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vantorra.Config;

namespace Vantorra.Tests.Config;

/// <summary>
/// Values a run cannot live with (it would throw every frame, hang at start or fill the physics
/// with NaN) are refused when the content is loaded, with the file, the JSON path and what is
/// expected there. Each case puts one bad value into a copy of the shipped content.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed partial class ContentLimitTests : ContentCopy
{
    /// <summary>
    /// The name only becomes part of the temporary folder's name. xUnit builds a new instance for
    /// each case, so each one starts from a fresh copy and no bad value leaks into the next.
    /// </summary>
    public ContentLimitTests() : base("limits") { }

    /// <summary>
    /// One match is one step down the tree: group 1 holds a property name, group 2 an array index.
    /// "$.levels[0].price" gives levels, 0, price; the leading "$" matches nothing, so it is passed
    /// over.
    /// </summary>
    [GeneratedRegex(@"\.(\w+)|\[(\d+)\]")]
    private static partial Regex PathStep();

    /// <summary>Puts <paramref name="json"/> at a JSON path ("$.a[0].b") of one content file.</summary>
    private void Set(string file, string path, string json)
    {
        string full = Path.Combine(folder, file);
        // Comments are skipped because the parser rejects them by default. They are therefore
        // missing from the rewritten copy, which does not matter to the loader's checks.
        var root = JsonNode.Parse(File.ReadAllText(full), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var steps = PathStep().Matches(path).ToArray();
        JsonNode node = root;
        // Stops one step early, because a node is replaced through its parent. For
        // "$.damageRangeCurve[1][1]" the walk ends at the inner array, and the last [1] is left
        // for the assignment. A wrong name on the way gives null and the test fails with an
        // exception.
        for (int i = 0; i < steps.Length - 1; i++)
            node = steps[i].Groups[1].Success ? node[steps[i].Groups[1].Value]! : node[int.Parse(steps[i].Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)]!;
        var last = steps[^1];
        // The value is JSON text, not a plain string, so a case can supply a number, an array or a
        // string; a string needs its own quotes, as in "\"tank0Airstrike\"".
        var value = JsonNode.Parse(json);
        // Assigning to an object adds a missing property without complaint, so a misspelled last
        // name is not caught here; an array index must already exist.
        if (last.Groups[1].Success) node[last.Groups[1].Value] = value;
        else node[int.Parse(last.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)] = value;
        File.WriteAllText(full, root.ToJsonString());
    }

    /// <summary>
    /// Several expectations quote shipped values and must change with them: groundWidth 20 is
    /// refused because screenWidth is 14 and twice that is 28, and index 8 is refused because there
    /// are eight tanks. A refresh interval of 90 fails against a precision of 180, since it must be
    /// strictly less than half. Hill amplitude shows two levels of check: 5000 breaks the field's
    /// own range of 0 to 1000, while 1e30 is answered with the general bound of a million.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // file, JSON path set, bad value, JSON path of the error, part of the expectation
        { "Config/Enemies.json", "$.bossSpawnOrder", "[]", "$.bossSpawnOrder", "expected at least one boss" },
        { "Config/Levels.json", "$.levels[0].hills[0].amplitude", "1e30", "$.levels[0].hills[0].amplitude", "expected a number between -1000000 and 1000000, found 1E+30" },
        { "Config/Levels.json", "$.levels[1].hills[1].amplitude", "5000", "$.levels[1].hills[1].amplitude", "expected a number at most 1000, found 5000 (the range is 0 to 1000)" },
        { "Config/Levels.json", "$.levels[2].hills[0].frequency", "-1", "$.levels[2].hills[0].frequency", "expected a number at least 0, found -1 (the range is 0 to 10)" },
        { "Config/Levels.json", "$.levels[3].hills[0].pow", "-2", "$.levels[3].hills[0].pow", "expected a number at least 0, found -2 (the range is 0 to 10)" },
        { "Config/Levels.json", "$.levels[0].hills[2].pow", "1.5", "$.levels[0].hills[2].pow", "expected a whole number for a Sin layer, found 1.5" },
        { "Config/World.json", "$.adventureGenerationSettings.groundPrecision", "10000000", "$.adventureGenerationSettings.groundPrecision", "expected a number at most 5000, found 10000000 (the range is 2 to 5000)" },
        { "Config/World.json", "$.arenaGenerationSettings.groundRefreshInterval", "90", "$.arenaGenerationSettings.groundRefreshInterval", "expected less than half of groundPrecision (180), found 90" },
        { "Config/World.json", "$.adventureGenerationSettings.groundWidth", "1e9", "$.adventureGenerationSettings.groundWidth", "expected a number between -1000000 and 1000000" },
        { "Config/World.json", "$.arenaGenerationSettings.groundWidth", "20", "$.arenaGenerationSettings.groundWidth", "expected at least twice screenWidth (28) so the ground spans the screen, found 20" },
        { "Config/World.json", "$.screenWidth", "0", "$.screenWidth", "expected a number at least 1, found 0 (the range is 1 to 1000)" },
        { "Config/World.json", "$.screenWidth", "-14", "$.screenWidth", "expected a number at least 1, found -14 (the range is 1 to 1000)" },
        { "Config/World.json", "$.coinsInsteadOfEnemiesChance", "1.5", "$.coinsInsteadOfEnemiesChance", "expected a number at most 1, found 1.5 (the range is 0 to 1)" },
        { "Config/World.json", "$.coinGroupSize", "1000000000", "$.coinGroupSize", "expected a number at most 100, found 1000000000 (the range is 1 to 100)" },
        { "Config/World.json", "$.damageRangeCurve[1][1]", "1e30", "$.damageRangeCurve[1][1]", "expected a number between -1000000 and 1000000, found 1E+30" },
        { "Config/World.json", "$.tankDeathForce[1]", "-1e9", "$.tankDeathForce[1]", "expected a number between -1000000 and 1000000, found -1E+09" },
        { "Config/World.json", "$.engineMaxVolume", "0.1", "$.engineMaxVolume", "expected at least engineMinVolume (0.35), found 0.1" },
        { "Config/World.json", "$.damageRangeSpriteTime", "0", "$.damageRangeSpriteTime", "expected a number at least 0.01, found 0 (the range is 0.01 to 60)" },
        { "Config/World.json", "$.maxDustParticleSpeed", "0", "$.maxDustParticleSpeed", "expected a number at least 0.01, found 0 (the range is 0.01 to 100000)" },
        { "Config/World.json", "$.wheelSuspensionFrequency", "0", "$.wheelSuspensionFrequency", "expected a number at least 0.1, found 0 (the range is 0.1 to 100)" },
        { "Config/Levels.json", "$.levels[1].minSpawnDistance", "0", "$.levels[1].minSpawnDistance", "expected a number at least 1, found 0 (the range is 1 to 10000)" },
        { "Config/Levels.json", "$.levels[2].maxGroupSize", "100000", "$.levels[2].maxGroupSize", "expected a number at most 100, found 100000 (the range is 0 to 100)" },
        { "Config/Levels.json", "$.levels[0].spawnRegions[1].enemyProbabilities[0].probability", "2", "$.levels[0].spawnRegions[1].enemyProbabilities[0].probability", "expected a number at most 1, found 2 (the range is 0 to 1)" },
        { "Config/Levels.json", "$.levels[3].gravity", "5", "$.levels[3].gravity", "expected a number at most 0, found 5 (the range is -100 to 0)" },
        { "Config/Levels.json", "$.levels[4].levelOffsets[1]", "50000", "$.levels[4].levelOffsets[1]", "expected a number at most 10000, found 50000 (the range is -10000 to 10000)" },
        { "Config/Levels.json", "$.levels[1].price", "2000000000", "$.levels[1].price", "expected a number at most 1000000, found 2000000000 (the range is 0 to 1000000)" },
        { "Config/Enemies.json", "$.enemies[2].bullet.targetVarianceMin", "0.5", "$.enemies[2].bullet.targetVarianceMax", "expected at least targetVarianceMin (0.5), found 0.025" },
        { "Config/Enemies.json", "$.enemies[0].stats.reloadTime", "0", "$.enemies[0].stats.reloadTime", "expected a number at least 0.01, found 0 (the range is 0.01 to 600)" },
        { "Config/Enemies.json", "$.enemies[1].maxAngle", "400", "$.enemies[1].maxAngle", "expected a number at most 180, found 400 (the range is -180 to 180)" },
        { "Config/Enemies.json", "$.enemies[4].shots[0].aimDuration", "100000", "$.enemies[4].shots[0].aimDuration", "expected a number at most 600, found 100000 (the range is 0 to 600)" },
        { "Config/Enemies.json", "$.enemies[6].bullet.speed", "1e30", "$.enemies[6].bullet.speed", "expected a number between -1000000 and 1000000" },
        { "Config/Tanks.json", "$.tanks[2].tankMass", "0", "$.tanks[2].tankMass", "expected a number at least 0.01, found 0 (the range is 0.01 to 1000)" },
        { "Config/Tanks.json", "$.tanks[1].progression.maxStep.maxSpeed", "1e7", "$.tanks[1].progression.maxStep.maxSpeed", "expected a number between -1000000 and 1000000, found 10000000" },
        { "Config/Tanks.json", "$.tanks[3].progression.minStep.acceleration", "-5", "$.tanks[3].progression.minStep.acceleration", "expected a number at least 0, found -5 (the range is 0 to 100000)" },
        { "Config/Tanks.json", "$.tanks[0].boosters[1]", "\"tank0Airstrike\"", "$.tanks[0].boosters[1]", "expected each booster id once per tank, found \"tank0Airstrike\" again" },
        { "Config/Tanks.json", "$.tanks[3].coinPrice", "2000000000", "$.tanks[3].coinPrice", "expected a number at most 1000000, found 2000000000 (the range is 0 to 1000000)" },
        { "Config/Tanks.json", "$.tanks[4].bullet.maxTime", "0", "$.tanks[4].bullet.maxTime", "expected a number at least 0.01, found 0 (the range is 0.01 to 600)" },
        { "Config/Economy.json", "$.bundleTanks[2]", "8", "$.bundleTanks[2]", "expected an index into tanks (0 to 7), found 8" },
        { "Config/Economy.json", "$.bundleCoins", "[1, 2]", "$.bundleCoins", "expected as many entries as bundleTanks (6), found 2" },
        { "Config/Economy.json", "$.reviveHealthRestore", "0", "$.reviveHealthRestore", "expected a number at least 0.01, found 0 (the range is 0.01 to 1)" },
        { "Config/Economy.json", "$.reviveTime", "0", "$.reviveTime", "expected a number at least 0.1, found 0 (the range is 0.1 to 600)" },
        { "Config/Boosters.json", "$.maxCardsInReward", "0", "$.maxCardsInReward", "expected a number at least 1, found 0 (the range is 1 to 1000)" },
        { "Config/Boosters.json", "$.boosters[0].maxValue", "1e30", "$.boosters[0].maxValue", "expected a number between -1000000 and 1000000, found 1E+30" },
        { "Config/Progress.json", "$.rankStats[0].winTrophies", "1000000", "$.rankStats[0].winTrophies", "expected a number at most 10000, found 1000000 (the range is 0 to 10000)" },
    };

    /// <summary>
    /// The path that is set and the path of the error are separate arguments, because a rule
    /// between two fields may blame the other one. Raising targetVarianceMin to 0.5 is reported at
    /// targetVarianceMax, whose 0.025 is now too small.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ValueThatCannotWorkIsRefusedAtLoad(string file, string setPath, string value, string errorPath, string expected)
    {
        Set(file, setPath, value);
        var e = Assert.Throws<ContentException>(() => Content.Load(folder));
        // Exactly one error is allowed, so a bad value must not set off follow-up errors in rules
        // that depend on it, such as groundWidth's comparison with screenWidth.
        var error = Assert.Single(e.Errors);
        Assert.Equal(file, error.File);
        Assert.Equal(errorPath, error.Path);
        // Only a part is compared, as some cases leave out the "found" ending.
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // The exception's own text must also locate the error, for a reader who sees only that
        // message.
        Assert.Contains($"{file}: {errorPath}: ", e.Message);
    }

    /// <summary>
    /// Load throws when a value is refused, so getting a result at all is the main check here. It
    /// fails if a limit is made tighter than the real content allows.
    /// </summary>
    [Fact]
    public void ShippedContentStaysWithinEveryLimit() => Assert.NotEmpty(Content.Load(folder).Variables.bossSpawnOrder);
}
