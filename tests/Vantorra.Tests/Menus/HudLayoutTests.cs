using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;

namespace Vantorra.Tests.Menus;

/// <summary>
/// The in-run overlay in each of its states, from 4:3 to 21:9: every shown widget lies whole on the
/// screen, apart from the others and out of the band where the fighting happens. A widget is a
/// node of the overlay with something drawn under it; the full-screen nodes that only group
/// widgets (a mode's panel, the part a boss intro hides) are looked through, so a widget added to
/// the overlay is checked like the others.
/// </summary>
public sealed class HudLayoutTests : MenuFixture
{
    private static readonly (int w, int h)[] Windows =
    {
        (960, 720), (1152, 720), (1280, 720), (1440, 720), (1680, 720), // 4:3, 16:10, 16:9, 2:1, 21:9
        (800, 600), (1024, 768), (1920, 1080), (2560, 1080),
    };

    private static readonly string[] States = { "adventure", "adventure boss", "boss rush", "arena" };

    public static IEnumerable<object[]> Cases() =>
        from s in States from w in Windows select new object[] { s, w.w, w.h };

    /// <summary>
    /// Where enemies and bosses come in: right of the player's tank (which the camera keeps in the
    /// left third), below the top strip and above the bottom controls.
    /// </summary>
    private static ScreenRect FightingArea(float w, float h) => new(0.4f * w, 0.25f * h, w, 0.7f * h);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_widget_is_whole_apart_and_clear_of_the_fighting_area(string state, int width, int height)
    {
        var overlay = Rt.GetSystem<Overlay>();
        overlay.ScreenWidth = width;
        overlay.ScreenHeight = height;
        Show(state);
        Step(1.5f);
        Assert.Equal(0, Rt.ExceptionCount);

        var widgets = new List<(string name, ScreenRect r)>();
        Collect(RectTransform.Of(M.Hud.container), widgets);
        if (M.totalCoinsContainer.ActiveInHierarchy) Collect(RectTransform.Of(M.totalCoinsContainer), widgets);
        var names = widgets.Select(w => w.name).ToList();
        foreach (var expected in Expected(state)) Assert.Contains(expected, names);

        var screen = new ScreenRect(-1f, -1f, width + 1f, height + 1f);
        var area = FightingArea(width, height);
        foreach (var (name, r) in widgets)
        {
            Assert.True(screen.Intersect(r).Width >= r.Width && screen.Intersect(r).Height >= r.Height, $"{state} at {width}x{height}: {name} at {r} leaves the screen");
            Assert.False(Shrink(r).Overlaps(area), $"{state} at {width}x{height}: {name} at {r} enters the fighting area {area}");
        }
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(Shrink(widgets[i].r).Overlaps(Shrink(widgets[j].r)),
                    $"{state} at {width}x{height}: {widgets[i].name} {widgets[i].r} overlaps {widgets[j].name} {widgets[j].r}");

        // no text runs out of its box: it fits, or is drawn small enough to
        foreach (var l in M.Hud.container.GetComponentsInChildren<Label>())
        {
            if (!l.GameObject.ActiveInHierarchy) continue;
            float drawn = l.PreferredSize.X * l.ShownFontSize / l.FontSize;
            Assert.True(drawn <= l.Rect.Rect.Width + 0.5f, $"{state} at {width}x{height}: \"{l.Text}\" is {drawn} wide in {l.GameObject.Name}'s {l.Rect.Rect.Width}");
        }

        // the fire control takes less than a fifth of the width on the narrowest screen too
        var fire = widgets.Single(w => w.name == "Fire Control").r;
        Assert.True(fire.Width < width / 5f, $"{state} at {width}x{height}: the fire control is {fire.Width} wide");
    }

    private static string[] Expected(string state) => state switch
    {
        "adventure" => new[] { "Pause", "Left", "Right", "Fire Control", "Booster", "Score", "Best Score", "Stage Progress", "Total Coins" },
        "adventure boss" => new[] { "Pause", "Fire Control", "Booster", "Score", "Best Score", "Boss", "Total Coins" },
        "boss rush" => new[] { "Pause", "Fire Control", "Score", "Best Score", "Boss" },
        _ => new[] { "Pause", "Left", "Right", "Fire Control", "Player", "Opponent", "Time" },
    };

    /// <summary>The overlay in a state, with the widest numbers and names it shows.</summary>
    private void Show(string state)
    {
        var mode = state switch { "boss rush" => GameMode.BossRush, "arena" => GameMode.Arena, _ => GameMode.Adventure };
        bool boss = state is "adventure boss" or "boss rush";
        SetCoins(999999);
        PlayerDataManager.SelectedGameMode = mode;
        Session.BossIsOn = boss;
        M.SetActiveGameMenu(mode);
        var menus = new MenuSessionMenus(M);
        var hud = M.Hud;
        hud.scoreText.SetNumber(999999);
        menus.SetBestScore(999999);
        menus.ShowBoosterButton(null);
        menus.SetReloadFill(0.6f);
        menus.SetStageProgress(!boss, 0.5f);
        if (boss)
        {
            menus.SetBossName(LongestBossName());
            hud.bossHealthbar.FillAmount = 0.7f;
        }
        if (mode == GameMode.Arena)
        {
            // a shortened name keeps 9 characters; full-width ones are the widest
            string name = new string('坦', 9) + "...";
            var rank = V.rankStats[^1].inGameSprite;
            menus.SetArenaDuellist(0, name, FlagData.FlagFor("CN"), rank);
            menus.SetArenaDuellist(1, name, FlagData.FlagFor("GB"), rank);
            menus.SetArenaTime(60, Color.White);
        }
    }

    private string LongestBossName() =>
        V.levels.SelectMany(l => l.bosses).Concat(V.bossSpawnOrder).Distinct()
            .Select(b => LocManager.Get(V.enemies[b].name))
            .MaxBy(n => TextMetrics.Measure(n, 32f).X)!;

    /// <summary>The shown widgets under a node: grouping nodes (full-size, nothing drawn) are looked through.</summary>
    private void Collect(RectTransform node, List<(string, ScreenRect)> into)
    {
        if (!node.GameObject.ActiveInHierarchy) return;
        bool grouping = node.GameObject.GetComponent<Graphic>() is null
            && node.AnchorMin == Vec2.Zero && node.AnchorMax == Vec2.One && node.SizeDelta == Vec2.Zero;
        if (!grouping)
        {
            if (Bounds(node) is { } r) into.Add((node.GameObject.Name, r));
            return;
        }
        foreach (var child in node.Transform.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } rt) Collect(rt, into);
    }

    /// <summary>What a widget draws, label boxes included; null when it draws nothing.</summary>
    private ScreenRect? Bounds(RectTransform node)
    {
        ScreenRect? all = null;
        foreach (var g in node.GameObject.GetComponentsInChildren<Graphic>())
        {
            if (!g.GameObject.ActiveInHierarchy || !g.Enabled || (g is not Label && g.Color.a <= 0f)) continue;
            var r = Graphic.ScreenBounds(g.Rect, M.canvas);
            all = all is { } a ? new ScreenRect(MathF.Min(a.Left, r.Left), MathF.Min(a.Top, r.Top), MathF.Max(a.Right, r.Right), MathF.Max(a.Bottom, r.Bottom)) : r;
        }
        return all;
    }

    // edges that only touch are fine
    private static ScreenRect Shrink(ScreenRect r) => new(r.Left + 1f, r.Top + 1f, r.Right - 1f, r.Bottom - 1f);
}
