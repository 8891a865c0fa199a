/*
 * Checks the level cards of the main menu against the data they stand for. The picture test
 * compares fill colours: those of a card's sprite with those of the level's ground and background
 * layers, then the cards with each other. The padlock test moves the carousel over each card, lets
 * it settle and compares each padlock with PlayerDataManager, before and after buying a level.
 * Both start from the state the constructor leaves, with the menu's opening animation finished.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session.Levels;

namespace Vantorra.Tests.Menus;

/// <summary>The main menu's level cards: each shows its own level, and every locked one its padlock.</summary>
public sealed class LevelCardTests : GarageFixture
{
    public LevelCardTests() : base("level-cards")
    {
        main.SetActiveMainMenu();
        main.FinishMainMenuAnimation();
        Step(0.5f);
    }

    /// <summary>
    /// Other cards may stand before the levels in the array, so a level number is shifted by
    /// FirstLevelCard to find its card.
    /// </summary>
    private Image Picture(int level) =>
        main.levelSelectionElements[MainMenuScreens.FirstLevelCard + level].rect.Transform.Find("Picture Frame")!.Find("Picture")!.GameObject.GetComponent<Image>()!;

    /// <summary>
    /// Takes both colours of each filled shape and ignores shapes without a fill. A set drops order
    /// and repeats, so pictures are compared by palette alone.
    /// </summary>
    private static HashSet<Color> Fills(SpriteArt art) =>
        art.Shapes.Where(s => s.fill.kind != ArtFillKind.None).SelectMany(s => new[] { s.fill.c0, s.fill.c1 }).ToHashSet();

    [Fact]
    public void Each_level_card_shows_a_picture_of_its_own_level()
    {
        var looks = LevelScenes.Looks;
        Assert.Equal(V.levels.Count, looks.Count);
        var fills = new List<HashSet<Color>>();
        for (int l = 0; l < looks.Count; l++)
        {
            var art = ArtLibrary.Get(Picture(l).Sprite);
            Assert.NotNull(art);
            var f = Fills(art!);
            var look = looks[l];
            // the level's own sky, ground band and soil, and the colours of every one of its background layers
            Assert.Contains(look.Ground.bandTop, f);
            Assert.Contains(look.Ground.soilDeep, f);
            foreach (var layer in look.Layers)
            {
                // The layer is drawn alone on a probe sprite, 10 units wide and as high as the
                // layer, to learn which colours it uses.
                var own = new SpriteArt("probe", new Vec2(10f, layer.Height), new Vec2(10f * ArtKit.BackdropPpu, layer.Height * ArtKit.BackdropPpu));
                layer.Draw(own, 0f);
                var drawn = Fills(own);
                if (layer.SkyTop is Color top) drawn.Add(top);
                // a plain gradient sky draws nothing of its own
                if (drawn.Count == 0) continue;
                // One shared colour is enough, since the card need not show all that the full
                // layer draws.
                Assert.True(drawn.Overlaps(f), $"level {l}: the card has nothing of its layer \"{layer.Name}\"");
            }
            fills.Add(f);
        }
        // Starting b at a + 1 compares each pair once and never a card with itself.
        for (int a = 0; a < fills.Count; a++)
            for (int b = a + 1; b < fills.Count; b++)
                Assert.False(fills[a].SetEquals(fills[b]), $"levels {a} and {b} have the same card picture");
        Assert.Equal(looks.Count, Enumerable.Range(0, looks.Count).Select(l => Picture(l).Sprite).Distinct().Count());
    }

    [Fact]
    public void Every_locked_card_shows_its_padlock_wherever_the_carousel_stands()
    {
        // Makes sure at least one level is locked; without one, the padlock checks below would
        // have nothing to find.
        Assert.Contains(Enumerable.Range(0, V.levels.Count), PlayerDataManager.LevelLocked);
        var cards = main.levelSelectionElements;

        void AllLocksAsTheyShouldBe(string when)
        {
            for (int k = MainMenuScreens.FirstLevelCard; k < cards.Length; k++)
            {
                bool locked = PlayerDataManager.LevelLocked(k - MainMenuScreens.FirstLevelCard);
                var lockNode = cards[k].lockImage;
                // The comparison works both ways: a locked card must show its padlock and an open
                // one must not.
                Assert.True(locked == lockNode.ActiveInHierarchy, $"{when}: card {k} (locked {locked}) shows its lock {lockNode.ActiveInHierarchy}");
                if (!locked) continue;
                Assert.InRange(lockNode.Transform.LocalScale.X, 0.99f, 1.01f);
                // An active object can still be invisible through a faded parent group, so the
                // alpha is taken over the whole chain.
                Assert.True(CanvasGroup.CombinedAlpha(RectTransform.Of(lockNode)) > 0.99f, $"{when}: card {k}'s lock is faded");
            }
        }

        for (int focus = 0; focus < cards.Length; focus++)
        {
            main.SetLevelInfo(focus, false, false);
            // Gives the carousel time to reach the card, so that the scale and alpha checks do not
            // meet it halfway.
            Step(1.2f);
            AllLocksAsTheyShouldBe($"focused on card {focus}");
        }

        // a bought level loses its lock; the others keep theirs
        int bought = Enumerable.Range(0, V.levels.Count).First(PlayerDataManager.LevelLocked);
        // BuyLevel takes no argument and acts on the focused card, so the locked level has to be
        // focused first.
        main.SetLevelInfo(MainMenuScreens.FirstLevelCard + bought, false, false);
        main.BuyLevel();
        Step(1.5f);
        Assert.False(PlayerDataManager.LevelLocked(bought));
        AllLocksAsTheyShouldBe("after buying a level");
        main.SetLevelInfo(MainMenuScreens.FirstLevelCard, false, false);
        Step(1.2f);
        AllLocksAsTheyShouldBe("back on the first level");
    }
}
