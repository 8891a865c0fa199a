using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Menus;

// The garage's operations as the game calls them: forwards to the garage screen, which exists
// when this controller has the screens between runs.
public sealed partial class Menu
{
    private GarageScreen? Garage => Main?.GarageScreen;

    /// <summary>The garage's row of tanks (none without the screens between runs or a game scene behind them).</summary>
    public TankContainer[] tanks => Garage?.tanks ?? System.Array.Empty<TankContainer>();

    /// <summary>The garage's tank in view.</summary>
    public int tankIndex => Garage?.tankIndex ?? 0;

    public void SetActiveUpgradeTab() => Garage?.SetActiveUpgradeTab();
    public void SetActiveSkinChangeTab() => Garage?.SetActiveSkinChangeTab();
    public void SetTank(int index) => Garage?.SetTank(index);
    public void NextTank() => Garage?.NextTank();
    public void PrevTank() => Garage?.PrevTank();
    public void UpdateUpgradeData(bool flashUpgradeText = false) => Garage?.UpdateUpgradeData(flashUpgradeText);
    public void BuyPathUpgrade(UpgradePath path) => Garage?.BuyPathUpgrade(path);
    public void BuyArmorPathUpgrade() => Garage?.BuyArmorPathUpgrade();
    public void BuyGunPathUpgrade() => Garage?.BuyGunPathUpgrade();
    public void BuyTracksPathUpgrade() => Garage?.BuyTracksPathUpgrade();
    public void UpgradePathBackgroundButton(UpgradePath path) => Garage?.UpgradePathBackgroundButton(path);
    public void UpgradePathBackgroundButtonArmor() => Garage?.UpgradePathBackgroundButtonArmor();
    public void UpgradePathBackgroundButtonGun() => Garage?.UpgradePathBackgroundButtonGun();
    public void UpgradePathBackgroundButtonTracks() => Garage?.UpgradePathBackgroundButtonTracks();
    public void UpgradePathBackgroundButtonAll() => Garage?.UpgradePathBackgroundButtonAll();
    public void BuyAllUpgrades() => Garage?.BuyAllUpgrades();
    public void CheckFreeUpgrade() => Garage?.CheckFreeUpgrade();
    public void SetActiveVideoAd() => Garage?.SetActiveVideoAd();
    public void SetDeactiveVideoAd() => Garage?.SetDeactiveVideoAd();
    public void DoFreeUpgrade() => Garage?.DoFreeUpgrade();
    public void BuyTankCoins() => Garage?.BuyTankCoins();
    public void OpenUnlockTankFirst() => Garage?.OpenUnlockTankFirst();
    public void SetTankSkin(int skin) => Garage?.SetTankSkin(skin);
    public void SetSkinInfo(int skin) => Garage?.SetSkinInfo(skin);
    public void BuyTankSkin(int skin) => Garage?.BuyTankSkin(skin);
    public void FinishTankFlash(bool stop = true) => Garage?.FinishTankFlash(stop);
    public void GarageBackToMain() => Garage?.GarageBackToMain();

    // ---- the booster cards of the garage ----

    private BoosterScreens? BoosterCards => Garage?.boosters;

    /// <summary>The booster shown in detail in the booster popup.</summary>
    public string selectedBoosterId
    {
        get => BoosterCards?.selectedBoosterId ?? "";
        set { if (BoosterCards is { } b) b.selectedBoosterId = value; }
    }

    /// <summary>The boosters of the garage's tank in view.</summary>
    public Booster[] currentBoosters
    {
        get => BoosterCards?.currentBoosters ?? System.Array.Empty<Booster>();
        set { if (BoosterCards is { } b) b.currentBoosters = value; }
    }

    /// <summary>The booster popup (none without the screens between runs).</summary>
    public GameObject? boosterPopupContainer => BoosterCards?.boosterPopupContainer;

    public void SetTankBooster() => BoosterCards?.SetTankBooster();
    public void SetActiveBoosterPopup() => BoosterCards?.SetActiveBoosterPopup();
    public void SetDeactiveBoosterPopup() => BoosterCards?.SetDeactiveBoosterPopup();
    public void SetSelectedBooster(string id) => BoosterCards?.SetSelectedBooster(id);
    public void SetBooster(BoosterItem item, Booster b, bool isNew = false) => BoosterCards?.SetBooster(item, b, isNew);
    public void BuyBoosterCoins() => BoosterCards?.BuyBoosterCoins();
    public void BuyBoosterVideoAd() => BoosterCards?.BuyBoosterVideoAd();

    /// <summary>The garage's play button.</summary>
    public void Play() => Main?.Play();
}
