using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Session;

namespace Vantorra.Tests.Session;

/// <summary>The booster a tank carries into a live run: its HUD button, used once per stage, and the repair kit's pack.</summary>
public sealed class BoosterRunTests : LiveRun
{
    private const string RepairKit = "tank0RepairKit";

    private static bool ButtonShown => M.boosterButton.GameObject.ActiveInHierarchy;
    private List<HealthPack> Packs()
    {
        var list = new List<HealthPack>();
        Game.GameObject.GetComponentsInChildren(list, true);
        return list.Where(p => !p.IsDestroyed).ToList();
    }

    private void PressBoosterKey()
    {
        Rt.Input.PressButton(InputState.Booster);
        Step(Frame);
    }

    /// <summary>The run's tank carries the repair kit chosen in the garage, with cards.</summary>
    private void CarryRepairKit()
    {
        PlayerDataManager.AddBoosterCards(RepairKit, 3);
        Assert.True(PlayerDataManager.SetSelectedBooster(Game.playerTank!, RepairKit));
        Game.SetPlayerBooster();
    }

    [Fact]
    public void TheRepairKitHealsOnceAStageAndNeverAboveFullHealth()
    {
        // a fresh saved game has no cards: no button
        Assert.False(ButtonShown);
        CarryRepairKit();
        Assert.True(ButtonShown);
        Assert.True(Game.PlayerBoosterReady);
        // it pops in and is seen: full size and not faded by the overlay's own pop-in
        Step(1.2f);
        Assert.Equal(1f, M.boosterButton.Transform.LocalScale.X, 2);
        Assert.Equal(1f, M.boosterButton.GetComponent<Vantorra.Engine.Widgets.CanvasGroup>()?.Alpha ?? 1f, 2);
        Assert.Equal(PlayerDataManager.GetBooster(RepairKit).inGameIcon, M.Hud.boosterButtonIcon.Sprite);
        Assert.Equal(BoosterGameplayType.RepairKit, Game.playerTankContainer!.Booster.type);

        var tank = Game.playerTankContainer!;
        Game.playerInvincible = true; // no enemy fire while the pack falls
        float full = tank.Stats.health;
        tank.CurrentHealth = 0.3f * full;

        PressBoosterKey();
        Assert.False(ButtonShown);
        Assert.Equal(1, Game.BoostersUsed);
        var pack = Assert.Single(Packs());
        Assert.Equal(PlayerDataManager.GetBooster(RepairKit).GetValue(), pack.percentage);
        Assert.True(pack.Transform.Position.Y > tank.Transform.Position.Y + 8f);

        // the pack falls onto the tank through the physics and repairs it over a second
        Assert.False(pack.wrench!.ActiveSelf);
        Until(() => pack.PickedUp, 5f, "the pack to land on the tank");
        Assert.Same(tank, pack.target);
        // the wrench rises above the tank once the pack is taken
        Assert.True(pack.wrench!.ActiveInHierarchy);
        Step(1.2f);
        Assert.InRange(pack.wrench!.Transform.Position.Y - tank.Transform.Position.Y, HealthPack.WrenchRise - 0.1f, HealthPack.WrenchRise + 0.1f);
        Step(0.3f);
        Assert.Equal(0.3f + pack.percentage, tank.CurrentHealth / full, 3);

        // a second press in the same stage does nothing
        PressBoosterKey();
        Assert.Equal(1, Game.BoostersUsed);
        Step(4f);
        Assert.Empty(Packs());

        // a repair on a tank at full health stays at full health
        tank.CurrentHealth = full;
        TankGame.GivePlayerHealth(tank, 0.5f);
        Step(1.5f);
        Assert.Equal(full, tank.CurrentHealth);

        // the next stage's booster is used with the mouse
        Game.SetPlayerBooster();
        Step(1.2f); // the button pops in
        Click(M.boosterButton);
        Assert.Equal(2, Game.BoostersUsed);
        Assert.False(ButtonShown);
    }

    [Fact]
    public void AfterABossTheBoosterComesBackAndARepairPackLiesWhereTheBossFell()
    {
        CarryRepairKit();
        Game.playerInvincible = true;
        PressBoosterKey();
        Assert.Equal(1, Game.BoostersUsed);
        Step(5f); // it falls, is picked up and goes
        Assert.Empty(Packs());

        var boss = Game.SpawnBoss(10f);
        Step(6f); // past the boss's intro
        Assert.False(ButtonShown);
        var at = boss.vehicleContainer!.Transform.Position;
        boss.vehicleContainer!.CurrentHealth = -1f;
        Game.Waves.UpdateEnemies();
        Until(() => ButtonShown, 20f, "the booster button after the boss");
        Assert.True(Game.PlayerBoosterReady);
        var drop = Assert.Single(Packs());
        Assert.Equal(0.2f, drop.percentage);
        Assert.InRange(drop.Transform.Position.X, at.X - 6f, at.X + 6f);

        PressBoosterKey();
        Assert.Equal(2, Game.BoostersUsed);
    }

    [Fact]
    public void TheBotUsesTheRepairKitOnlyWhenHurt()
    {
        CarryRepairKit();
        Game.playerInvincible = true;
        AutoPilot.Enabled = true;
        var tank = Game.playerTankContainer!;
        tank.CurrentHealth = 0.8f * tank.Stats.health;
        Step(0.5f);
        Assert.Equal(0, Game.BoostersUsed);
        Assert.True(ButtonShown);

        tank.CurrentHealth = 0.3f * tank.Stats.health;
        Step(0.5f);
        Assert.Equal(1, Game.BoostersUsed);
        Assert.False(ButtonShown);
    }

    [Theory]
    [InlineData("tank0Airstrike", 0)]
    [InlineData("tank3Shockwave", 0)]
    [InlineData("tank1ForceField", 0)]
    [InlineData("tank2CircleSaw", 3)]
    [InlineData(RepairKit, 0)]
    [InlineData("tank1Mine", 0)]
    public void NoButtonForABoosterWithoutCardsOrAPassiveOne(string id, int cards)
    {
        TankGame.BoosterOverride = PlayerDataManager.GetBooster(id, 0, cards);
        Game.SetPlayerBooster();
        Assert.False(ButtonShown);
        Assert.False(Game.PlayerBoosterReady);

        PressBoosterKey();
        TankGame.DoBooster();
        Step(0.5f);
        Assert.Equal(0, Game.BoostersUsed);
        Assert.Empty(Packs());
    }
}

/// <summary>A launch with <c>--booster</c>: the run starts with that card, on a tank that carries it.</summary>
public sealed class BoosterLaunchTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-booster-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(new[] { "--booster", "tank2RepairKit", "--booster-level", "4" }, 2, 3)]
    [InlineData(new[] { "--booster", "tank5RepairKit", "--tank", "5" }, 5, 0)]
    public void TheRunStartsWithTheCardOnATankThatCarriesIt(string[] flags, int tank, int level)
    {
        var args = new[] { "--start", "run", "--level", "0", "--data-dir", dir }.Concat(flags).ToArray();
        var rt = Vantorra.Shell.GameBoot.Start(Vantorra.Shell.GameBoot.ParseOptions(args));
        PlayerHands.Seconds(rt, 2f);
        var game = TankGame.instance!;
        Assert.Same(game.variables.tanks[tank], game.playerTank);
        var carried = game.playerTankContainer!.Booster;
        Assert.Equal(flags[1], carried.id);
        Assert.Equal(level, carried.Level);
        Assert.True(game.PlayerBoosterReady);
        // the button popped in with the overlay and is seen: full size, not faded
        PlayerHands.Seconds(rt, 2f);
        var button = Vantorra.Menus.Menu.instance!.boosterButton;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);
        Assert.Equal(1f, button.GetComponent<Vantorra.Engine.Widgets.CanvasGroup>()?.Alpha ?? 1f, 2);
        // the launch's card is not written into the saved game
        Assert.Equal(0, PlayerDataManager.GetBoosterCardCount(flags[1]));
    }
}
