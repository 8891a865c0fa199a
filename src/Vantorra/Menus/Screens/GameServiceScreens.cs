using System.Globalization;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>One achievement the game can award: the enumeration value, its badge and its texts.</summary>
public sealed record AchievementEntry(AchievementID Id, string Icon, string NameKey, string TakesKey, string ReachedKey)
{
    /// <summary>
    /// Every achievement the game awards, in the order a player meets them: the XP ranks', then
    /// the bosses' of the levels and the boss rush. The others of the enumeration are never
    /// reported, so they are not listed.
    /// </summary>
    public static List<AchievementEntry> Of(Variables v)
    {
        var list = new List<AchievementEntry>();
        foreach (var rank in v.ranks)
        {
            if (rank.achievement == AchievementID.None || list.Any(e => e.Id == rank.achievement)) continue;
            string take = rank.achievement switch
            {
                AchievementID.SecondLieutenant => "2nd Lieutenant",
                AchievementID.FirstLieutenant => "1st Lieutenant",
                _ => rank.name,
            };
            list.Add(new AchievementEntry(rank.achievement, rank.smallSprite, "Achievements/" + rank.name,
                $"Achievements/{take} Achieve", $"Achievements/{take} Achieved"));
        }
        var bosses = v.levels.SelectMany(l => l.bosses).Concat(v.bossSpawnOrder).Distinct().Order();
        foreach (int b in bosses)
        {
            if (b < 0 || b >= v.enemies.Count) continue;
            var type = v.enemies[b];
            if (type.achievement == AchievementID.None || list.Any(e => e.Id == type.achievement)) continue;
            string key = "Achievements/Beat Boss: " + type.name;
            list.Add(new AchievementEntry(type.achievement, UiArt.MenuSkull, key + " Name", key + " Achieve", key + " Achieved"));
        }
        return list;
    }
}

/// <summary>
/// The game's own achievements view, over the main menu: every achievement the game awards,
/// reached ones with their date, the others greyed with what they take, in a list that scrolls.
/// </summary>
public sealed class AchievementsScreen
{
    private const float RowHeight = 96f, ListWidth = 800f, ListHeight = 470f;

    private readonly MainMenuScreens main;
    private readonly List<AchievementEntry> entries;
    private readonly List<Row> rows = new();

    public readonly GameObject container;
    public readonly ScrollView scroll;
    public readonly RectTransform list;

    /// <summary>One line of the list, as it shows now.</summary>
    public sealed class Row
    {
        public AchievementEntry Entry = null!;
        public RectTransform rect = null!;
        public CanvasGroup group = null!;
        public Label name = null!, detail = null!;
        public Image mark = null!;
        public bool Reached;
    }

    public IReadOnlyList<Row> Rows => rows;

    internal AchievementsScreen(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        entries = AchievementEntry.Of(main.Menu.variables);
        var (screen, panel) = Ui.Dialog(root, "Achievements Screen", "AchievementsTitle", new Vec2(880f, 600f), Hide);
        Ui.CentredSprite(panel, "Medal", UiArt.Medal, Ui.TopLeft, new Vec2(96f, 96f), new Vec2(70f, -12f));

        var view = Ui.CentredNode(panel, "List View", Ui.Center, new Vec2(ListWidth, ListHeight), new Vec2(0f, -16f));
        var hit = view.Add<Image>();
        hit.Color = new Color(0.23f, 0.16f, 0.11f, 0.08f);
        hit.CornerRadius = 18f;
        hit.RaycastTarget = true;
        scroll = view.Add<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollMovement.Clamped;
        scroll.ScrollSensitivity = 60f;
        list = RectTransform.Create("List", view);
        list.AnchorMin = list.AnchorMax = Ui.Top;
        list.Pivot = Ui.Top;
        list.SizeDelta = new Vec2(ListWidth, entries.Count * RowHeight + 12f);
        list.AnchoredPosition = Vec2.Zero;
        scroll.Content = list;
        for (int i = 0; i < entries.Count; i++) rows.Add(MakeRow(entries[i], i));
        container = screen.GameObject;
    }

    private Row MakeRow(AchievementEntry e, int index)
    {
        var r = Ui.CentredNode(list, "Achievement " + e.Id, Ui.Top, new Vec2(ListWidth - 24f, RowHeight - 10f), new Vec2(0f, -6f - RowHeight * (index + 0.5f)));
        var group = r.Add<CanvasGroup>();
        Ui.Layer(r, "Face", Color.FromHex(index % 2 == 0 ? "#FFFDF6" : "#F6E7C4"), 16f);
        Ui.CentredSprite(r, "Icon", e.Icon, Ui.Left, new Vec2(72f, 72f), new Vec2(52f, 0f));
        var name = Ui.BigKey(r, "Name", e.NameKey, 32f, Ui.Left, new Vec2(560f, 40f), new Vec2(390f, 16f));
        name.Alignment = TextAlign.MiddleLeft;
        Ui.DarkText(name);
        var detail = Ui.BigKey(r, "Detail", e.TakesKey, 24f, Ui.Left, new Vec2(560f, 32f), new Vec2(390f, -20f));
        detail.Alignment = TextAlign.MiddleLeft;
        Ui.DarkText(detail);
        var mark = Ui.CentredSprite(r, "Mark", UiArt.MenuCheck, Ui.Right, new Vec2(60f, 60f), new Vec2(-50f, 0f));
        return new Row { Entry = e, rect = r, group = group, name = name, detail = detail, mark = mark };
    }

    /// <summary>Fills the rows from the game service's records.</summary>
    public void Refresh()
    {
        var records = PlatformManager.Records;
        foreach (var row in rows)
        {
            var at = records?.UnlockedAt(TankAchievement.GetAchievement(row.Entry.Id));
            row.Reached = at is not null;
            row.group.Alpha = row.Reached ? 1f : 0.5f;
            row.mark.GameObject.SetActive(row.Reached);
            if (at is { } when)
            {
                row.detail.Key = "AchievementReachedOn";
                row.detail.SetParameter("DATE", when.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            }
            else row.detail.Key = row.Entry.TakesKey;
        }
    }

    public void Show()
    {
        Refresh();
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1f;
        GameServicePanel.Show(main, container, Hide);
    }

    public void Hide() => GameServicePanel.Hide(main, container);
}

/// <summary>
/// The game's own leaderboards view, over the main menu: the player's best score on each level
/// and in the boss rush, and the arena rating.
/// </summary>
public sealed class LeaderboardScreen
{
    private const float RowHeight = 66f;

    private readonly MainMenuScreens main;
    private readonly List<(LeaderboardID? board, Label value)> rows = new();

    public readonly GameObject container;

    /// <summary>The shown value of each row: the levels' boards, the boss rush's, then the arena rating (board null).</summary>
    public IEnumerable<(LeaderboardID? board, string value)> Values => rows.Select(r => (r.board, r.value.Text));

    internal LeaderboardScreen(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var v = main.Menu.variables;
        var (screen, panel) = Ui.Dialog(root, "Leaderboard Screen", "LeaderboardsTitle", new Vec2(760f, 600f), Hide);
        Ui.CentredSprite(panel, "Trophy", UiArt.MenuTrophy, Ui.TopLeft, new Vec2(96f, 96f), new Vec2(64f, -12f));
        var lines = new List<(string key, string icon, LeaderboardID? board)>();
        foreach (var level in v.levels) lines.Add((level.name, UiArt.Trophy, level.leaderboard));
        lines.Add(("BossRush", UiArt.MenuSkull, LeaderboardID.BossRush));
        lines.Add(("ArenaRating", UiArt.MenuTrophy, null));
        float top = (lines.Count - 1) * RowHeight / 2f - 40f;
        for (int i = 0; i < lines.Count; i++)
        {
            var (key, icon, board) = lines[i];
            var r = Ui.CentredNode(panel, "Row " + key, Ui.Center, new Vec2(640f, RowHeight - 8f), new Vec2(0f, top - i * RowHeight));
            Ui.Layer(r, "Face", Color.FromHex(i % 2 == 0 ? "#FFFDF6" : "#F6E7C4"), 14f);
            Ui.CentredSprite(r, "Icon", icon, Ui.Left, new Vec2(48f, 48f), new Vec2(38f, 0f));
            var name = Ui.BigKey(r, "Name", key, 30f, Ui.Left, new Vec2(380f, 44f), new Vec2(270f, 0f));
            name.Alignment = TextAlign.MiddleLeft;
            Ui.DarkText(name);
            var value = Ui.BigText(r, "Value", "0", 34f, Ui.Right, new Vec2(200f, 44f), new Vec2(-120f, 0f));
            value.Alignment = TextAlign.MiddleRight;
            Ui.DarkText(value);
            rows.Add((board, value));
        }
        container = screen.GameObject;
    }

    /// <summary>The best score of a board: the saved game's, or the service's when it holds more.</summary>
    public static int Best(LeaderboardID board)
    {
        long service = PlatformManager.Records?.Best(TankLeaderboard.GetLeaderboard(board)) ?? 0;
        return (int)Math.Min(int.MaxValue, Math.Max(PlayerDataManager.GetHighscore(board), service));
    }

    public void Refresh()
    {
        foreach (var (board, value) in rows)
            value.Text = (board is { } b ? Best(b) : PlayerDataManager.GetRating()).ToString(CultureInfo.InvariantCulture);
    }

    public void Show()
    {
        Refresh();
        GameServicePanel.Show(main, container, Hide);
    }

    public void Hide() => GameServicePanel.Hide(main, container);
}

/// <summary>How the game-service views open over the main menu and close again.</summary>
internal static class GameServicePanel
{
    public static void Show(MainMenuScreens main, GameObject container, Action hide)
    {
        var screens = main.Menu.Screens;
        screens.SetNonPopupButtonsActive(false);
        // the coin counter would sit on the back button
        main.Menu.SetTotalCoinsActive(false);
        screens.PopPanel(container);
        screens.BackActions.Push(hide);
    }

    public static void Hide(MainMenuScreens main, GameObject container)
    {
        main.Menu.Screens.SetNonPopupButtonsActive(true);
        main.Menu.SetTotalCoinsActive(true);
        container.SetActive(false);
    }
}
