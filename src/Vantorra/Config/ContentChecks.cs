/*
 * Checks a filled Variables object for mistakes that show only when its tables are compared with
 * each other or with names kept elsewhere, such as an index past the end of another table. Run
 * calls one private method per area, and each appends its findings to the caller's error list, so
 * a single pass can report many problems. Assets is a separate entry point: it walks the same
 * object by reflection and asks a callback about each marked name. The two share only the object,
 * the file map and the error list, so neither needs the other to have run.
 */
using System.Reflection;

namespace Vantorra.Config;

/// <summary>
/// The rules that tie the configuration tables together and that the game's lookups rely on:
/// indexes that point at existing records, tables in ascending order, tables of equal length,
/// and every text key the content names present in the text table.
/// </summary>
internal sealed class ContentChecks
{
    private readonly Variables v;
    /// <summary>
    /// Maps the name of a top-level field of Variables to the content file a message should name.
    /// Nothing is decided by it.
    /// </summary>
    private readonly Dictionary<string, string> fileOfField;
    private readonly Func<string, bool> hasText;
    /// <summary>
    /// The caller's own list. The checks only append to it, so problems already in it stay in
    /// front.
    /// </summary>
    private readonly List<ContentError> errors;

    public ContentChecks(Variables v, Dictionary<string, string> fileOfField, Func<string, bool> hasText, List<ContentError> errors)
    {
        this.v = v;
        this.fileOfField = fileOfField;
        this.errors = errors;
        this.hasText = hasText;
    }

    /// <summary>
    /// The field is the top-level name that selects the file, while the path is the full JSON path
    /// shown in the message. A field with no entry in the map is reported against the config
    /// folder, so a missing entry does not hide the problem.
    /// </summary>
    private void Error(string field, string path, string message) =>
        errors.Add(new ContentError(fileOfField.GetValueOrDefault(field, Content.ConfigFolder), path, message));

    /// <summary>
    /// Null and empty are caught first, so hasText is asked only about non-empty keys and the
    /// message can tell an empty text from an unknown key.
    /// </summary>
    private void TextKey(string field, string path, string? key)
    {
        if (string.IsNullOrEmpty(key)) Error(field, path, "expected a text key, found an empty text");
        else if (!hasText(key)) Error(field, path, $"expected a key of the text table, found \"{key}\" which it does not have");
    }

    /// <summary>
    /// Reports an index outside 0 to Count - 1. With 5 enemies, 4 passes while 5 and -1 are
    /// refused; with an empty enemies table no index passes.
    /// </summary>
    private void EnemyIndex(string field, string path, int index)
    {
        if (index < 0 || index >= v.enemies.Count)
            Error(field, path, $"expected an index into enemies (0 to {v.enemies.Count - 1}), found {index}");
    }

    /// <summary>
    /// No check uses the result of an earlier one, so their order only sets the order of the
    /// messages. The tables themselves must not be null, because the checks read their Count or
    /// Length directly.
    /// </summary>
    public void Run()
    {
        Levels();
        Enemies();
        Tanks();
        Boosters();
        Ranks();
        Economy();
        World();
        Opponent();
        // Equal distances are refused as well, so the distance between the two limits is above 0
        // once this passes.
        if (v.maxDamageDistance <= v.damageScaleDownDistance)
            Error("maxDamageDistance", "$.maxDamageDistance", $"expected more than damageScaleDownDistance ({v.damageScaleDownDistance}), found {v.maxDamageDistance}");
    }

    /// <summary>
    /// Checks each level by itself, then the boss rush list, and last the names of the enemies that
    /// either of them uses as a boss.
    /// </summary>
    private void Levels()
    {
        if (v.levels.Count == 0) Error("levels", "$.levels", "expected at least one level");
        // Gathers boss indexes from the levels and from the boss rush. Being a set, it makes a
        // boss used in several places have its name checked, and reported, just once.
        var bossTypes = new HashSet<int>();
        for (int i = 0; i < v.levels.Count; i++)
        {
            var l = v.levels[i];
            string p = $"$.levels[{i}]";
            TextKey("levels", p + ".name", l.name);
            if (l.hills.Count == 0) Error("levels", p + ".hills", "expected at least one terrain layer");
            for (int h = 0; h < l.hills.Count; h++)
            {
                // a sine goes below 0, and a fractional power of a negative number is not a number
                var hill = l.hills[h];
                // Rounding leaves a whole number unchanged, so any difference means a fraction: 2
                // passes, 2.5 is refused. Layers of the other modes are not limited here.
                if (hill.mode == Variables.Hill.Mode.Sin && hill.pow != MathF.Round(hill.pow))
                    Error("levels", $"{p}.hills[{h}].pow", $"expected a whole number for a Sin layer, found {Num(hill.pow)}");
            }
            if (l.spawnRegions.Length == 0) Error("levels", p + ".spawnRegions", "expected at least one spawn region");
            for (int r = 0; r < l.spawnRegions.Length; r++)
            {
                var region = l.spawnRegions[r];
                string rp = $"{p}.spawnRegions[{r}]";
                // Only neighbours are compared, and equal values are allowed: 0, 5, 5 passes,
                // while 0, 5, 3 is reported at the third region.
                if (r > 0 && region.afterTanks < l.spawnRegions[r - 1].afterTanks)
                    Error("levels", rp + ".afterTanks", $"expected regions in ascending afterTanks, found {region.afterTanks} after {l.spawnRegions[r - 1].afterTanks}");
                // A region without a list is treated as an empty one. Its weights then add up to
                // 0, so the next check reports it instead of the loop failing on null.
                var pairs = region.enemyProbabilities ?? Array.Empty<Variables.SpawnRegion.EnemyProbabilityPair>();
                // The sum is tested, not each weight, so a pair of weight 0 may stand beside a
                // positive one: 0 and 2 pass, 0 and 0 are refused.
                if (pairs.Sum(x => x.probability) <= 0f) Error("levels", rp + ".enemyProbabilities", "expected at least one pair with a weight above 0");
                for (int k = 0; k < pairs.Length; k++) EnemyIndex("levels", $"{rp}.enemyProbabilities[{k}].enemyIndex", pairs[k].enemyIndex);
            }
            if (l.bosses.Length == 0) Error("levels", p + ".bosses", "expected at least one boss");
            for (int b = 0; b < l.bosses.Length; b++)
            {
                EnemyIndex("levels", $"{p}.bosses[{b}]", l.bosses[b]);
                // The index is added even if it was just reported as out of range. The name check
                // after the loops filters such indexes out before it uses them on enemies.
                bossTypes.Add(l.bosses[b]);
            }
            if (l.dustColors.Length == 0) Error("levels", p + ".dustColors", "expected at least one colour");
            if (l.levelOffsets.Length == 0) Error("levels", p + ".levelOffsets", "expected at least one offset");
        }
        // the boss rush takes its bosses from this list one after another
        if (v.bossSpawnOrder.Length == 0) Error("bossSpawnOrder", "$.bossSpawnOrder", "expected at least one boss (an index into enemies)");
        for (int b = 0; b < v.bossSpawnOrder.Length; b++)
        {
            EnemyIndex("bossSpawnOrder", $"$.bossSpawnOrder[{b}]", v.bossSpawnOrder[b]);
            bossTypes.Add(v.bossSpawnOrder[b]);
        }
        // a boss's name is shown on its intro, so it must be a text key
        foreach (int b in bossTypes.Where(b => b >= 0 && b < v.enemies.Count).Order())
            TextKey("enemies", $"$.enemies[{b}].name", v.enemies[b].name);
    }

    /// <summary>
    /// Checks the rules each enemy type must keep by itself. Names are left out here, because only
    /// those of bosses have to be text keys, and Levels checks them.
    /// </summary>
    private void Enemies()
    {
        if (v.enemies.Count == 0) Error("enemies", "$.enemies", "expected at least one enemy type");
        for (int i = 0; i < v.enemies.Count; i++)
        {
            var e = v.enemies[i];
            string p = $"$.enemies[{i}]";
            // health fractions divide by the full health
            if (e.stats.health <= 0) Error("enemies", p + ".stats.health", $"expected more than 0, found {e.stats.health}");
            // Equal angles pass, which gives an enemy a single fixed angle.
            if (e.minAngle > e.maxAngle) Error("enemies", p + ".maxAngle", $"expected at least minAngle ({e.minAngle}), found {e.maxAngle}");
            // the enemy behaviour expects every type to fire and to have a shot timing
            if (e.bullet == null) Error("enemies", p + ".bullet", "expected the gun this enemy fires");
            if (e.shots.Length == 0) Error("enemies", p + ".shots", "expected at least one shot timing");
            // Bullet reads the gun's fields directly, so a missing gun, already reported above,
            // must be skipped here.
            if (e.bullet != null) Bullet("enemies", p + ".bullet", e.bullet);
        }
    }

    /// <summary>
    /// Checks the tanks, the boosters they refer to, and the separate table that orders them.
    /// </summary>
    private void Tanks()
    {
        // the start-up rules unlock the standard paint of the first seven menu tanks
        if (v.tanks.Length < 7) Error("tanks", "$.tanks", $"expected at least 7 tanks, found {v.tanks.Length}");
        // The length test keeps an empty table from failing on index 0; the check above has
        // already reported that case.
        if (v.tanks.Length > 0 && v.tanks[0].id != "tank0") Error("tanks", "$.tanks[0].id", $"expected \"tank0\" (the starter tank), found \"{v.tanks[0].id}\"");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Built before the loop so that each tank's booster references are looked up in a set. The
        // comparison is ordinal, so ids must match in case as well.
        var boosterIds = new HashSet<string>(v.boosters.Select(b => b.id ?? ""), StringComparer.Ordinal);
        for (int i = 0; i < v.tanks.Length; i++)
        {
            var t = v.tanks[i];
            string p = $"$.tanks[{i}]";
            // Add returns false for an id already in the set, so the second tank with the same id
            // is reported and the first is not. An empty id is refused before it reaches the set.
            if (string.IsNullOrEmpty(t.id) || !ids.Add(t.id)) Error("tanks", p + ".id", $"expected a tank id given once, found \"{t.id}\"");
            TextKey("tanks", p + ".name", t.name);
            // the booster screen is headed by name + "Boosters"; a tank without boosters has none
            if (t.boosters.Length > 0) TextKey("tanks", p + ".name", t.name + "Boosters");
            if (t.tankSkins.Length == 0) Error("tanks", p + ".tankSkins", "expected at least the standard paint");
            if (t.progression.minStep.health <= 0) Error("tanks", p + ".progression.minStep.health", $"expected more than 0, found {t.progression.minStep.health}");
            if (t.progression.maxStep.health <= 0) Error("tanks", p + ".progression.maxStep.health", $"expected more than 0, found {t.progression.maxStep.health}");
            for (int s = 0; s < t.tankSkins.Length; s++) TextKey("tanks", $"{p}.tankSkins[{s}].name", t.tankSkins[s].name);
            Bullet("tanks", p + ".bullet", t.bullet);
            // Started afresh for each tank: two tanks may carry the same booster, but one tank may
            // not list it twice. The lookup in boosterIds comes first, so an unknown id is
            // reported as unknown and not also as repeated.
            var carried = new HashSet<string>(StringComparer.Ordinal);
            for (int b = 0; b < t.boosters.Length; b++)
            {
                if (!boosterIds.Contains(t.boosters[b]))
                    Error("tanks", $"{p}.boosters[{b}]", $"expected the id of an entry of boosters, found \"{t.boosters[b]}\"");
                else if (!carried.Add(t.boosters[b]))
                    Error("tanks", $"{p}.boosters[{b}]", $"expected each booster id once per tank, found \"{t.boosters[b]}\" again");
            }
        }
        // Together the length check and the loop make tankOrder a permutation of the tank indexes.
        // With 3 tanks, 2, 0, 1 passes; 0, 0, 1 is reported at its second entry; 0, 1 is reported
        // for its length.
        var order = new HashSet<int>();
        if (v.tankOrder.Length != v.tanks.Length) Error("tankOrder", "$.tankOrder", $"expected one entry per tank ({v.tanks.Length}), found {v.tankOrder.Length}");
        for (int i = 0; i < v.tankOrder.Length; i++)
        {
            int t = v.tankOrder[i];
            if (t < 0 || t >= v.tanks.Length || !order.Add(t))
                Error("tankOrder", $"$.tankOrder[{i}]", $"expected each tank index 0 to {v.tanks.Length - 1} once, found {t}");
        }
    }

    /// <summary>
    /// Checks the booster records first, then the two tables that are indexed by booster level.
    /// </summary>
    private void Boosters()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < v.boosters.Length; i++)
        {
            var b = v.boosters[i];
            string p = $"$.boosters[{i}]";
            if (string.IsNullOrEmpty(b.id) || !ids.Add(b.id)) Error("boosters", p + ".id", $"expected a booster id given once, found \"{b.id}\"");
            // None is a valid name of the enum, so the reader accepts it; it has to be refused
            // here because it stands for the absence of a booster.
            if (b.type == BoosterGameplayType.None) Error("boosters", p + ".type", "expected a booster effect, found None (None means no booster)");
            TextKey("boosters", p + ".tankName", b.tankName);
            TextKey("boosters", p + ".shortName", b.shortName);
        }
        // Levels count from 0, so there is one entry more than the top level's number: a top level
        // of 4 would need 5 entries.
        int levels = Booster.TopLevel + 1;
        if (v.boosterCardsPerLevelUp.Length != levels)
            Error("boosterCardsPerLevelUp", "$.boosterCardsPerLevelUp", $"expected {levels} entries (booster levels 0 to {Booster.TopLevel}), found {v.boosterCardsPerLevelUp.Length}");
        // Compared with the sibling table and not with the level count. If both tables have the
        // same wrong length, only the first one is reported.
        if (v.boosterLevelUpCosts.Length != v.boosterCardsPerLevelUp.Length)
            Error("boosterLevelUpCosts", "$.boosterLevelUpCosts", $"expected as many entries as boosterCardsPerLevelUp ({v.boosterCardsPerLevelUp.Length}), found {v.boosterLevelUpCosts.Length}");
        Ascending("boosterCardsPerLevelUp", v.boosterCardsPerLevelUp, strictly: true);
    }

    /// <summary>
    /// Ranks by xp and leagues by trophies must both rise strictly, so no two neighbours share a
    /// threshold. The first entry has nothing to be compared with, so its threshold is not checked
    /// here.
    /// </summary>
    private void Ranks()
    {
        if (v.ranks.Length == 0) Error("ranks", "$.ranks", "expected at least one rank");
        for (int i = 0; i < v.ranks.Length; i++)
        {
            TextKey("ranks", $"$.ranks[{i}].name", v.ranks[i].name);
            if (i > 0 && v.ranks[i].xp <= v.ranks[i - 1].xp)
                Error("ranks", $"$.ranks[{i}].xp", $"expected more than the rank before ({v.ranks[i - 1].xp}), found {v.ranks[i].xp}");
        }
        if (v.rankStats.Length < 2) Error("rankStats", "$.rankStats", $"expected at least 2 leagues, found {v.rankStats.Length}");
        for (int i = 0; i < v.rankStats.Length; i++)
        {
            TextKey("rankStats", $"$.rankStats[{i}].name", v.rankStats[i].name);
            if (i > 0 && v.rankStats[i].maxTrophies <= v.rankStats[i - 1].maxTrophies)
                Error("rankStats", $"$.rankStats[{i}].maxTrophies", $"expected more than the league before ({v.rankStats[i - 1].maxTrophies}), found {v.rankStats[i].maxTrophies}");
        }
    }

    /// <summary>
    /// Checks tables whose length or order matters: step costs, daily bonuses, score achievements
    /// and the bundle offers.
    /// </summary>
    private void Economy()
    {
        if (v.progressionStepCosts.Length < 2)
            Error("progressionStepCosts", "$.progressionStepCosts", $"expected at least 2 entries (entry 0 and one upgrade level), found {v.progressionStepCosts.Length}");
        if (v.dailyBonusAmounts.Length != 7)
            Error("dailyBonusAmounts", "$.dailyBonusAmounts", $"expected 7 entries (days 1 to 7), found {v.dailyBonusAmounts.Length}");
        // The scores are copied out into a plain array for the shared check. The suffix makes the
        // path point at the field inside the record, as in $.scoreAchievements[2].score.
        Ascending("scoreAchievements", v.scoreAchievements.Select(s => s.score).ToArray(), strictly: true, suffix: ".score");
        // the bundle offers are read side by side: one entry of each table per offer
        int bundles = v.bundleTanks.Length;
        // bundleTanks is the reference for the number of offers, so a wrong length there shows up
        // as errors on the other three tables.
        SameLength("bundleCoins", v.bundleCoins.Length, "bundleTanks", bundles);
        SameLength("bundleIAPs", v.bundleIAPs.Length, "bundleTanks", bundles);
        SameLength("bundleShowInGarageAfterTimes", v.bundleShowInGarageAfterTimes.Length, "bundleTanks", bundles);
        for (int i = 0; i < bundles; i++)
        {
            int t = v.bundleTanks[i];
            if (t < 0 || t >= v.tanks.Length)
                Error("bundleTanks", $"$.bundleTanks[{i}]", $"expected an index into tanks (0 to {v.tanks.Length - 1}), found {t}");
        }
    }

    /// <summary>The arena opponent needs a profile for every behaviour, distances to patrol at and ranges of sound times.</summary>
    private void Opponent()
    {
        // Goes through the enum itself, so a value added to Behaviour also needs a profile in the
        // content before the check passes. Several profiles of one type are not refused.
        foreach (var b in Enum.GetValues<Behaviour>())
            if (!Array.Exists(v.aiProfiles, x => x.type == b))
                Error("aiProfiles", "$.aiProfiles", $"expected a profile of type {b}, found none");
        if (v.aiTargetDistances.Length == 0) Error("aiTargetDistances", "$.aiTargetDistances", "expected at least one distance");
        // One message covers both cases: an empty table, and a name that is null, empty or only
        // spaces.
        if (v.opponentNames.Length == 0 || Array.Exists(v.opponentNames, string.IsNullOrWhiteSpace))
            Error("opponentNames", "$.opponentNames", "expected at least one name, and no empty one");
        NonNegative("aiTimePerDistance", "$.aiTimePerDistance", v.aiTimePerDistance);
        var s = v.aiSettings;
        NonNegative("aiSettings", "$.aiSettings.shootReactionDelay", s.shootReactionDelay);
        NonNegative("aiSettings", "$.aiSettings.afterShootDelay", s.afterShootDelay);
        NonNegative("aiSettings", "$.aiSettings.useBoosterTargetRadius", s.useBoosterTargetRadius);
        for (int i = 0; i < v.aiProfiles.Length; i++)
        {
            var a = v.aiProfiles[i];
            string p = $"$.aiProfiles[{i}]";
            NonNegative("aiProfiles", p + ".preferDistance", a.preferDistance);
            NonNegative("aiProfiles", p + ".useBoosterTime", a.useBoosterTime);
            NonNegative("aiProfiles", p + ".useAirstrikeDistance", a.useAirstrikeDistance);
            // a timed change of zero would switch every frame
            if (a.changeBehaviourByTime && !(a.changeBehaviourTime.min > 0f))
                Error("aiProfiles", p + ".changeBehaviourTime", $"expected a range above 0 when changeBehaviourByTime is set, found {a.changeBehaviourTime}");
        }
    }

    /// <summary>
    /// Testing the lower end is enough for ranges read from content, because the reader refuses a
    /// range whose min is above its max.
    /// </summary>
    private void NonNegative(string field, string path, Engine.MinMaxFloat r)
    {
        if (r.min < 0f) Error(field, path, $"expected a range of values at least 0, found {r}");
    }

    /// <summary>
    /// Checks both sets of ground settings by the same rules, then the engine volumes, whose two
    /// ends may be equal.
    /// </summary>
    private void World()
    {
        Ground("adventureGenerationSettings", v.adventureGenerationSettings);
        Ground("arenaGenerationSettings", v.arenaGenerationSettings);
        if (v.engineMinVolume > v.engineMaxVolume)
            Error("engineMaxVolume", "$.engineMaxVolume", $"expected at least engineMinVolume ({Num(v.engineMinVolume)}), found {Num(v.engineMaxVolume)}");
    }

    /// <summary>
    /// Keeps the generated ground under the whole screen. With a groundPrecision of 100, a refresh
    /// interval of 49 passes and 50 is refused; with a screenWidth of 10, the ground must be at
    /// least 20 wide.
    /// </summary>
    private void Ground(string field, Variables.GroundGenerationSettings g)
    {
        // the mesh is a strip centred on the camera: rebuilt later than half its columns, the camera runs off its end
        if (g.groundRefreshInterval * 2 >= g.groundPrecision)
            Error(field, $"$.{field}.groundRefreshInterval", $"expected less than half of groundPrecision ({g.groundPrecision}), found {g.groundRefreshInterval}");
        // screenWidth is half the visible width: a narrower strip leaves the screen's edges without ground
        if (g.groundWidth < 2f * v.screenWidth)
            Error(field, $"$.{field}.groundWidth", $"expected at least twice screenWidth ({Num(2f * v.screenWidth)}) so the ground spans the screen, found {Num(g.groundWidth)}");
    }

    /// <summary>
    /// Shared by enemies and tanks; the caller passes its own table and path so the message points
    /// at the right gun. The gun must not be null. Equal ends are accepted.
    /// </summary>
    private void Bullet(string field, string path, BulletDefinition b)
    {
        if (b.targetVarianceMin > b.targetVarianceMax)
            Error(field, path + ".targetVarianceMax", $"expected at least targetVarianceMin ({Num(b.targetVarianceMin)}), found {Num(b.targetVarianceMax)}");
    }

    /// <summary>
    /// The error is placed on the first table and the other one is named as the measure, so callers
    /// should pass the table that sets the length second.
    /// </summary>
    private void SameLength(string field, int length, string other, int otherLength)
    {
        if (length != otherLength) Error(field, "$." + field, $"expected as many entries as {other} ({otherLength}), found {length}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in messages the same as in JSON, whatever the
    /// system's language.
    /// </summary>
    private static string Num(float f) => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Compares each entry with the one just before it, so 1, 5, 3, 4 is reported once, at the 3;
    /// the 4 passes because it is above 3. Tables with no entry or one entry pass. Without
    /// strictly, equal neighbours are accepted.
    /// </summary>
    private void Ascending(string field, int[] values, bool strictly, string suffix = "")
    {
        for (int i = 1; i < values.Length; i++)
        {
            bool bad = strictly ? values[i] <= values[i - 1] : values[i] < values[i - 1];
            if (bad) Error(field, $"$.{field}[{i}]{suffix}", $"expected more than the entry before ({values[i - 1]}), found {values[i]}");
        }
    }

    /// <summary>Checks every named asset against the registered ones.</summary>
    public void Assets(Func<AssetKind, string, bool> exists)
    {
        // The top-level field's name is passed down unchanged through the whole walk, since it
        // alone selects the file for an error.
        foreach (var f in ContentReader.FieldsOf(typeof(Variables)))
            Walk(f.Name, "$." + f.Name, f.GetValue(v), f, exists);
    }

    /// <summary>
    /// Descends through records and lists and checks each text whose field carries an
    /// AssetAttribute. The field is the one that declared the value or the list holding it. There
    /// is no guard against cycles, so the records must form a tree.
    /// </summary>
    private void Walk(string top, string path, object? value, FieldInfo? field, Func<AssetKind, string, bool> exists)
    {
        if (value == null) return;
        // Texts must be handled before the type filter below, which would drop them because string
        // belongs to another namespace.
        if (value is string s)
        {
            var asset = field?.GetCustomAttribute<AssetAttribute>();
            // An empty name means no asset and is skipped without asking the callback.
            if (asset != null && s.Length > 0 && !exists(asset.Kind, s))
                Error(top, path, $"expected the name of a registered {asset.Kind.ToString().ToLowerInvariant()}, found \"{s}\"");
            return;
        }
        var t = value.GetType();
        // Ends the walk at plain values and at types outside the namespace of Variables, except
        // arrays and List. A record type placed in another namespace would therefore not have its
        // asset names checked.
        if (t.IsPrimitive || t.IsEnum || t.Namespace != typeof(Variables).Namespace && !t.IsArray && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            return;
        if (value is System.Collections.IList list)
        {
            // The list's own field is passed on, so an attribute on a list of texts applies to
            // each text in it. The index goes into the path.
            for (int i = 0; i < list.Count; i++) Walk(top, $"{path}[{i}]", list[i], field, exists);
            return;
        }
        // Inside a record each field brings its own attribute, and its name extends the path, as
        // in $.tanks[1].bullet.
        foreach (var f in ContentReader.FieldsOf(t)) Walk(top, path + "." + f.Name, f.GetValue(value), f, exists);
    }
}
