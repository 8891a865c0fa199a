/*
 * Checks that the circle saw booster is mounted on the garage's tank when it is chosen, and again
 * after a new launch. The constructor boots the game into the garage on a data folder of its own
 * and lets it run for two seconds. One test stores a choice and boots a second time from the same
 * folder; the other taps booster cards in the popup. Both reach the menu and the game through
 * static instances, which are read after the boot they belong to.
 */
using Vantorra.Boosters;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Menus;

/// <summary>The garage launched over its game scene, with the row of real tanks on the hills.</summary>
public sealed class GarageSawTests : IDisposable
{
    private const string Saw = "tank2CircleSaw";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-garage-saw-" + Guid.NewGuid().ToString("N"));
    private readonly Engine.Runtime rt;

    public GarageSawTests()
    {
        rt = GameBoot.Start(GameOptions.Parse(new[] { "--start", "garage", "--garage", "upgrade", "--data-dir", dir }));
        PlayerHands.Seconds(rt, 2f);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ASawChosenEarlierIsOnItsTankWhenTheGarageOpens()
    {
        var joker = TankGame.instance!.variables.GetTank(2);
        PlayerDataManager.UnlockTank(joker);
        PlayerDataManager.UnlockSkin(joker, 0);
        PlayerDataManager.AddBoosterCards(Saw, 1);
        PlayerDataManager.SetSelectedBooster(joker, Saw);
        PlayerDataManager.SetSelectedTank(2);
        // The second launch reads its progress from the folder, so the choice has to be on disk
        // before it starts.
        Assert.True(TankPrefs.Store.Save());

        var again = GameBoot.Start(GameOptions.Parse(new[] { "--start", "garage", "--garage", "upgrade", "--data-dir", dir }));
        PlayerHands.Seconds(again, 2f);
        // Read after the second boot, so this is the new menu and not the one from the
        // constructor.
        var g = Menu.instance!.Main!.GarageScreen;
        Assert.Equal(2, g.tankIndex);
        Assert.NotNull(TankGame.MountedCircleSaw(g.tanks[2]));
        Assert.Null(TankGame.MountedCircleSaw(g.tanks[0]));
    }

    [Fact]
    public void ChoosingTheSawCardMountsTheSawOnTheGarageTankAndAnotherCardTakesItOff()
    {
        var main = Menu.instance!.Main!;
        var g = main.GarageScreen;
        var v = TankGame.instance!.variables;
        var joker = v.GetTank(2);
        // Any other booster of this tank will do; it serves to take the saw off again.
        var other = joker.boosters.First(id => id != Saw);
        PlayerDataManager.UnlockTank(joker);
        PlayerDataManager.UnlockSkin(joker, 0);
        PlayerDataManager.AddBoosterCards(other, 1);
        PlayerDataManager.AddBoosterCards(Saw, 1);
        g.SetTank(2);
        PlayerHands.Seconds(rt, 1f);
        var tank = g.tanks[2];
        Assert.False(tank.IsDestroyed);
        var s = g.boosters;
        // Looks among the shown slots alone; Single fails if the card is missing or appears twice.
        BoosterItem Slot(string id) => s.boosterItems.Single(i => i.Rect.GameObject.ActiveSelf && i.id == id);
        void Press(Engine.Widgets.Button b) => PlayerHands.Click(rt, b, main.canvas);

        Press(s.openBoosterPopupButton);
        Assert.True(s.boosterPopupContainer.ActiveSelf);
        Press(Slot(Saw).button);
        Assert.Equal(Saw, PlayerDataManager.GetSelectedBoosterId(joker));
        var mounted = TankGame.MountedCircleSaw(tank);
        Assert.NotNull(mounted);
        Assert.Same(tank.circleSawContainer!.Transform, mounted!.Transform.Parent);

        Press(Slot(other).button);
        Assert.Equal(other, PlayerDataManager.GetSelectedBoosterId(joker));
        // The removal is checked after a frame has run, whereas the mounting above shows straight
        // after the press.
        PlayerHands.Seconds(rt, PlayerHands.Frame);
        Assert.Null(TankGame.MountedCircleSaw(tank));

        // chosen again, and again: one saw
        Press(Slot(Saw).button);
        Press(Slot(Saw).button);
        PlayerHands.Seconds(rt, PlayerHands.Frame);
        // Counts the saws under the container, since MountedCircleSaw hands back one saw and
        // wouldn't reveal a second.
        Assert.Single(tank.circleSawContainer.GetComponentsInChildren<CircleSaw>());
    }
}
