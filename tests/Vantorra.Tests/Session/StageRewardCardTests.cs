using Vantorra.Config;
using Vantorra.Menus;
using Vantorra.Player;

namespace Vantorra.Tests.Session;

/// <summary>Clearing a stage in a live run: the reward panel shows the booster cards drawn and the player keeps them.</summary>
public sealed class StageRewardCardTests : LiveRun
{
    [Fact]
    public void ClearingAStageShowsTheDrawnCardsOnThePanelAndGrantsThem()
    {
        var items = M.Hud.stageClearedBoosterItems;
        Assert.Equal(3, items.Length);
        Assert.All(Game.variables.boosters, b => Assert.Equal(0, PlayerDataManager.GetBoosterCardCount(b.id!)));

        var boss = Game.SpawnBoss(10f);
        Step(6f); // past the boss's intro
        boss.vehicleContainer!.CurrentHealth = -1f;
        Game.Waves.UpdateEnemies();

        // watch the panel's slots while it shows: what each card ends up showing
        var shown = new Dictionary<int, (string id, string given, bool isNew, float angle, float x)>();
        Until(() =>
        {
            for (int i = 0; i < items.Length; i++)
            {
                var item = items[i];
                if (!item.Rect.GameObject.ActiveInHierarchy) continue;
                shown[i] = (item.id, item.givenCountText.Text, item.newContainer!.ActiveSelf, item.Rect.Transform.LocalAngle, item.Rect.AnchoredPosition.X);
                Assert.Contains(item.icon.Sprite, Game.variables.boosters.Select(b => b.card));
            }
            return shown.Count > 0 && !M.Hud.stageClearedContainer.ActiveSelf;
        }, 20f, "the reward panel to show its cards and close");

        // the slots used are the first ones, each a different booster, at rest in their places
        Assert.Equal(Enumerable.Range(0, shown.Count), shown.Keys.Order());
        Assert.Equal(shown.Count, shown.Values.Select(s => s.id).Distinct().Count());
        float first = -(shown.Count * 170f / 2f) + 85f;
        foreach (var (slot, s) in shown)
        {
            Assert.Equal(0f, s.angle, 2);
            Assert.Equal(first + 170f * slot, s.x, 2);
            // the player keeps exactly the cards the card showed as given, and they are new to him
            int given = int.Parse(s.given.TrimEnd('x'), System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(given, 1, Game.variables.maxCardsInReward);
            Assert.Equal(given, PlayerDataManager.GetBoosterCardCount(s.id));
            Assert.Equal(given, PlayerDataManager.GetBooster(s.id).Count);
            Assert.True(s.isNew);
            Assert.False(PlayerDataManager.GetBoosterSeen(s.id));
        }
        // no other booster got cards, and the panel's end wrote them to the saved game
        Assert.Equal(shown.Count, Game.variables.boosters.Select(b => b.id!).Distinct().Count(id => PlayerDataManager.GetBoosterCardCount(id) > 0));
        var disk = Vantorra.Engine.PrefStore.Open(DataDir);
        Assert.All(shown.Values, s => Assert.Equal(PlayerDataManager.GetBoosterCardCount(s.id), disk.GetInt(PrefKeys.BoosterCount(s.id), 0)));
    }
}
