/*
 * Breaks a private copy of the game content in one named way at a time and checks the errors that
 * loading it reports. A row of the case table gives the name and the expected error; Break turns
 * the name into a change of one JSON file, and Content.Load then has to throw. Further tests cover
 * several faults together, a missing folder, an unregistered asset and a whole game start. That
 * last one changes the content folder and the recent log, which the process shares.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorra.Config;

namespace Vantorra.Tests.Config;

/// <summary>
/// A copy of the shipped content with one thing broken must be refused with a message that
/// names the file, the JSON path and what was expected there.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class BrokenContentTests : ContentCopy
{
    /// <summary>
    /// The base class supplies the folder that the helpers below write into and the tests load
    /// from.
    /// </summary>
    public BrokenContentTests() : base("content") { }

    private string PathOf(string file) => Path.Combine(folder, Content.ConfigFolder, file);

    /// <summary>
    /// Reads a file, lets the caller change its tree and writes it back. Since it reads the file
    /// anew on each call, several edits of one file add up. Comments and layout are lost, which
    /// does not matter in a copy.
    /// </summary>
    private void Edit(string file, Action<JsonObject> edit)
    {
        // Comments have to be skipped explicitly, because the parser refuses them by default.
        var root = JsonNode.Parse(File.ReadAllText(PathOf(file)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        edit(root);
        File.WriteAllText(PathOf(file), root.ToJsonString());
    }

    /// <summary>
    /// Returns the live node of the tree and not a copy, so what a caller sets on it ends up in the
    /// written file. A missing field or index makes the test fail here, before anything is loaded.
    /// </summary>
    private static JsonObject At(JsonObject root, string field, int index) => root[field]![index]!.AsObject();

    /// <summary>
    /// The first text of a row is the key that Break switches on, so a new case needs both a row
    /// here and a branch there. The path has to match only from its start and the expectation only
    /// as a part of the message. A field that no file gives has no file to blame, so that row names
    /// the folder.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // case, file of the error, JSON path, part of the expectation
        { "wrong type", "Config/Levels.json", "$.levels[0].gravity", "expected a number, found text \"low\"" },
        { "missing field", "Config/Tanks.json", "$.tanks[0].bullet.shootAudioName", "missing (expected a text)" },
        { "unknown enum name", "Config/Enemies.json", "$.enemies[0].bullet.type", "expected one of Cannon, Flame, Small, Grenade, Missile, Lightning" },
        { "misspelt field", "Config/Levels.json", "$.levels[1].gravty", "unknown field" },
        { "ranks out of order", "Config/Progress.json", "$.ranks[3].xp", "expected more than the rank before" },
        { "leagues out of order", "Config/Progress.json", "$.rankStats[2].maxTrophies", "expected more than the league before" },
        { "booster tables of unequal length", "Config/Boosters.json", "$.boosterLevelUpCosts", "expected as many entries as boosterCardsPerLevelUp" },
        { "boss index out of range", "Config/Levels.json", "$.levels[2].bosses[0]", "expected an index into enemies (0 to 16), found 99" },
        { "text key not in the table", "Config/Tanks.json", "$.tanks[1].name", "expected a key of the text table, found \"Banana\"" },
        { "field given twice", "Config/World.json", "$.screenWidth", "given twice (already given by Config/Levels.json)" },
        { "field given nowhere", "Config", "$.tankOrder", "missing from every file (expected a list of whole numbers)" },
        { "curve keys out of order", "Config/World.json", "$.damageRangeCurve[1]", "expected key times in rising order" },
        { "bad colour", "Config/Levels.json", "$.levels[4].dustColors[1]", "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "number out of range", "Config/World.json", "$.adventureGenerationSettings.groundPrecision", "expected a number at least 2, found 1" },
        { "too few tanks", "Config/Tanks.json", "$.tanks", "expected at least 7 tanks" },
        { "enemy without shots", "Config/Enemies.json", "$.enemies[3].shots", "expected at least one shot timing" },
        { "booster list names an unknown booster", "Config/Tanks.json", "$.tanks[0].boosters[1]", "expected the id of an entry of boosters, found \"tank0Nothing\"" },
        { "seven daily amounts", "Config/Economy.json", "$.dailyBonusAmounts", "expected 7 entries (days 1 to 7), found 6" },
        { "not JSON", "Config/Progress.json", "line 1", "is not valid JSON" },
        { "enemy without health", "Config/Enemies.json", "$.enemies[5].stats.health", "expected more than 0, found 0" },
        { "negative wait", "Config/Enemies.json", "$.enemies[9].shots[1].moveDuration", "expected a number at least 0, found -1" },
        { "missile gun without an interval", "Config/Tanks.json", "$.tanks[4].bullet.perMissileTime", "expected a number at least 0.01, found 0" },
        { "opponent behaviour without a profile", "Config/Opponent.json", "$.aiProfiles", "expected a profile of type Casual, found none" },
        { "opponent switching every frame", "Config/Opponent.json", "$.aiProfiles[1].changeBehaviourTime", "expected a range above 0 when changeBehaviourByTime is set" },
        { "opponent without patrol distances", "Config/Opponent.json", "$.aiTargetDistances", "expected at least one distance" },
        { "opponent names with an empty one", "Config/Opponent.json", "$.opponentNames", "expected at least one name, and no empty one" },
    };

    /// <summary>
    /// Makes the single change that belongs to a case. Several branches rely on the shipped
    /// content, such as the number of entries in a list, and have to be looked at again when that
    /// content changes.
    /// </summary>
    private void Break(string name)
    {
        switch (name)
        {
            case "wrong type": Edit("Levels.json", r => At(r, "levels", 0)["gravity"] = "low"); break;
            case "missing field": Edit("Tanks.json", r => At(r, "tanks", 0)["bullet"]!.AsObject().Remove("shootAudioName")); break;
            case "unknown enum name": Edit("Enemies.json", r => At(r, "enemies", 0)["bullet"]!["type"] = "Laser"); break;
            // Adds the misspelt name and removes nothing, so the unknown field is the only thing
            // wrong.
            case "misspelt field": Edit("Levels.json", r => At(r, "levels", 1)["gravty"] = -3); break;
            case "ranks out of order": Edit("Progress.json", r => At(r, "ranks", 3)["xp"] = 5); break;
            case "leagues out of order": Edit("Progress.json", r => At(r, "rankStats", 2)["maxTrophies"] = 100); break;
            // Shortens one of the two tables, leaving the other with one entry more.
            case "booster tables of unequal length": Edit("Boosters.json", r => r["boosterLevelUpCosts"]!.AsArray().RemoveAt(14)); break;
            case "boss index out of range": Edit("Levels.json", r => At(r, "levels", 2)["bosses"]![0] = 99); break;
            case "text key not in the table": Edit("Tanks.json", r => At(r, "tanks", 1)["name"] = "Banana"); break;
            // The field is added to Levels.json, yet the error is expected at World.json: the file
            // that gives it second is the one reported.
            case "field given twice": Edit("Levels.json", r => r["screenWidth"] = 12); break;
            case "field given nowhere": Edit("Tanks.json", r => r.Remove("tankOrder")); break;
            // Both keys sit at time 0, so equal times are refused as well as falling ones, and the
            // error points at the second key.
            case "curve keys out of order": Edit("World.json", r => r["damageRangeCurve"] = JsonNode.Parse("[[0,1],[0,0.5]]")); break;
            // G is not a hexadecimal digit, so the length is right but the value cannot be read.
            case "bad colour": Edit("Levels.json", r => At(r, "levels", 4)["dustColors"]![1] = "#GG0000"); break;
            case "number out of range": Edit("World.json", r => r["adventureGenerationSettings"]!["groundPrecision"] = 1); break;
            case "too few tanks":
                Edit("Tanks.json", r =>
                {
                    // Removed from the end, because taking out index 6 first would leave no index
                    // 7. Eight tanks become six, one below the minimum of seven.
                    r["tanks"]!.AsArray().RemoveAt(7);
                    r["tanks"]!.AsArray().RemoveAt(6);
                    // The order list is cut to the six remaining tanks, so that it does not name
                    // indices which no longer exist.
                    r["tankOrder"] = JsonNode.Parse("[0,1,2,3,4,5]");
                });
                break;
            case "opponent behaviour without a profile": Edit("Opponent.json", r => r["aiProfiles"]!.AsArray().RemoveAt(2)); break;
            // Only the lower end is 0, which is enough for the range to be refused.
            case "opponent switching every frame": Edit("Opponent.json", r => At(r, "aiProfiles", 1)["changeBehaviourTime"] = JsonNode.Parse("[0, 5]")); break;
            case "opponent without patrol distances": Edit("Opponent.json", r => r["aiTargetDistances"] = new JsonArray()); break;
            // The second name is a single space, which has to count as empty too.
            case "opponent names with an empty one": Edit("Opponent.json", r => r["opponentNames"] = new JsonArray("Ace", " ")); break;
            case "enemy without shots": Edit("Enemies.json", r => At(r, "enemies", 3)["shots"] = new JsonArray()); break;
            case "booster list names an unknown booster": Edit("Tanks.json", r => At(r, "tanks", 0)["boosters"]![1] = "tank0Nothing"); break;
            case "seven daily amounts": Edit("Economy.json", r => r["dailyBonusAmounts"]!.AsArray().RemoveAt(6)); break;
            case "enemy without health": Edit("Enemies.json", r => At(r, "enemies", 5)["stats"]!["health"] = 0); break;
            case "negative wait": Edit("Enemies.json", r => At(r, "enemies", 9)["shots"]![1]!["moveDuration"] = -1); break;
            case "missile gun without an interval": Edit("Tanks.json", r => At(r, "tanks", 4)["bullet"]!["perMissileTime"] = 0); break;
            case "not JSON": File.WriteAllText(PathOf("Progress.json"), "{ \"ranks\": [ {\"xp\": 10,, } ]"); break;
            // Stops a row whose name has no branch, so that a mistyped case is reported by its
            // name.
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenContentIsRefusedWithFilePathAndExpectation(string name, string file, string path, string expected)
    {
        Break(name);
        var e = Assert.Throws<ContentException>(() => Content.Load(folder));
        // Looks for a matching error among those reported and does not ask for it to be the only
        // one, so a change may cause further errors elsewhere.
        Assert.Contains(e.Errors, x => x.File == file && x.Path.StartsWith(path, StringComparison.Ordinal) && x.Message.Contains(expected, StringComparison.Ordinal));
        // the message a player or developer sees carries the same three parts on one line
        Assert.Contains($"{file}: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Two of the changes go into Levels.json and one into Enemies.json. The exact count shows that
    /// loading goes on after the first error, within a file and across files, and that these three
    /// cause no further ones.
    /// </summary>
    [Fact]
    public void EveryProblemOfTheFilesIsReportedAtOnce()
    {
        Break("wrong type");
        Break("unknown enum name");
        Break("bad colour");
        var e = Assert.Throws<ContentException>(() => Content.Load(folder));
        Assert.Equal(3, e.Errors.Count);
        Assert.StartsWith("the game content is broken (3 problems)", e.Message);
    }

    [Fact]
    public void GameRefusesToStartWithBrokenContentAndSaysWhy()
    {
        Break("ranks out of order");
        // Empties the recent log first, so that the single start-up line found below comes from
        // this run.
        Vantorra.Engine.Log.ClearRecent();
        Content.UseFolder(folder);
        try
        {
            // The failure must not escape as an exception: it is counted in the summary, and no
            // frame is run although one second was asked for.
            var summary = Vantorra.Headless.Program.Run(Vantorra.Common.GameOptions.Parse(new[] { "--seconds", "1" }));
            Assert.Equal(1, summary.exceptions);
            Assert.Equal(0, summary.frames);
            var line = Assert.Single(Vantorra.Engine.Log.RecentLines(), l => l.Contains("start-up failed", StringComparison.Ordinal));
            Assert.Contains("the game content is broken (1 problem)", line);
            Assert.Contains("Config/Progress.json: $.ranks[3].xp: expected more than the rank before", line);
        }
        finally { Content.UseFolder(null); }
    }

    /// <summary>
    /// The counterpart to the broken cases: an untouched copy must load, or their errors would
    /// prove nothing. The eight tanks are also what the case with too few tanks counts on.
    /// </summary>
    [Fact]
    public void UnchangedCopyLoads() => Assert.Equal(8, Content.Load(folder).Variables.tanks.Length);

    [Fact]
    public void MissingFolderIsReported()
    {
        // A missing folder is reported through the same exception as broken content, with the
        // config folder in place of a file.
        var e = Assert.Throws<ContentException>(() => Content.Load(Path.Combine(folder, "nowhere")));
        Assert.Contains(e.Errors, x => x.File == Content.ConfigFolder && x.Message.StartsWith("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void NamedAssetsAreCheckedWhenTheRegisterIsGiven()
    {
        // The callback answers whether an asset is registered, and here denies a single sound.
        // Exactly one error is expected, so that name must be used in one checked place only.
        var e = Assert.Throws<ContentException>(() => Content.Load(folder, (kind, name) => !(kind == AssetKind.Sound && name == "mammothFiring")));
        var error = Assert.Single(e.Errors);
        Assert.Equal("Config/Tanks.json", error.File);
        Assert.Equal("$.tanks[6].bullet.shootAudioName", error.Path);
        Assert.Contains("expected the name of a registered sound, found \"mammothFiring\"", error.Message);
    }
}
