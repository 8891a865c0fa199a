using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Menus;

/// <summary>
/// The garage: a row of real tanks standing on the hills of the level behind the menu, stepped
/// through by drag, arrows and the drive keys, the tank in view firing its gun after a moment;
/// its stats as three bars against the strongest tank; the three upgrade paths, buy-all at a
/// discount and the free upgrade for a video; buying locked tanks; the paint tab; the timed coin
/// bonus; and the way into a run.
/// </summary>
public sealed class GarageScreen
{
    /// <summary>World units between neighbouring tanks of the row.</summary>
    public const float TankOffset = 16f;
    /// <summary>Canvas units a drag moves to go from one tank to the next.</summary>
    public const float SlotWidth = 420f;
    /// <summary>Seconds a tank stays in view before it fires its gun.</summary>
    public const float PreviewDelay = 0.75f;
    /// <summary>Seconds of real time in which a second press of a purchase counts as the same press.</summary>
    public const float PurchaseRepeatGuard = 0.4f;

    private static readonly string[] PathKeys = { "Armor", "Gun", "Engine" };
    private static readonly string[] PathNames = { "Armor", "Gun", "Tracks" };

    private readonly MainMenuScreens main;

    // ---- screen ----
    public readonly GameObject container;
    public readonly GameObject upgradeTabContainer, skinChangeTabContainer;
    public readonly Button upgradeTabButton, skinTabButton;
    public readonly Button upgradeBackToMainButton, upgradeMenuPlayButton;
    public readonly Label tankHeaderText;

    // ---- the row ----
    public TankContainer[] tanks = Array.Empty<TankContainer>();
    public readonly ScrollView tankScrollRect;
    public readonly RectTransform tankScrollContent;
    public readonly Button nextTankButton, prevTankButton;
    public int tankIndex;
    public readonly UnlockBurst sparkleParticles, buyTankParticles;

    // ---- buying a tank ----
    public readonly Button buyTankCoinsButton, unlockTankFirstButton;
    public readonly Label tankCoinsText, unlockTankFirstCoinsText;

    // ---- upgrades ----
    public readonly Button[] upgradePathUpgradeButtons = new Button[3];
    public readonly Button[] upgradePathFreeButtons = new Button[3];
    public readonly Image[] upgradePathCoinIcons = new Image[3];
    public readonly Label[] upgradeTextPath = new Label[3];
    public readonly Label[] upgradeTextMax = new Label[3];
    public readonly Label[] upgradePriceText = new Label[3];
    public readonly RectTransform[] sliders = new RectTransform[3];
    public readonly Button[] upgradePathBackgroundButtons = new Button[4];
    public readonly RectTransform upgradePathGrid;
    public readonly Button upgradeMaxAllButton;
    public readonly GameObject maxAllContainer, maxAllDiscount;
    public readonly Label maxAllPriceText, maxAllPriceBeforeDiscountText;

    // ---- stat bars ----
    public readonly RectTransform armorProgressionSlider, gunProgressionSlider, engineProgressionSlider;
    private readonly Image[] statFills = new Image[3];
    public TankProgression.Stats maxProgression, tankProgression;

    // ---- free upgrade ----
    public readonly FreeUpgradeOffer offer;
    public UpgradePath freeUpgradePath = UpgradePath.Count;

    // ---- coin bonus ----
    public readonly Button garageCoinBonusButton;
    public readonly Label garageCoinBonusTimerText;
    public readonly GameObject garageCoinBonusCoinContainer;

    // ---- paint ----
    /// <summary>The paint slots: as many as the tank with the most paints has.</summary>
    public readonly PaintItem[] paintItems;

    /// <summary>The booster card corner's place (bottom left); its screen fills it.</summary>
    internal RectTransform BoosterCorner { get; }

    /// <summary>The booster card corner and the booster popup it opens.</summary>
    public readonly BoosterScreens boosters;

    // ---- routines ----
    public RoutineHandle statSliderRoutine, tankScrollRoutine, tankFlashRoutine, garageShootRoutine;
    public RoutineHandle[]? textFlashRoutine;

    private TankGame? rowGame;
    private float rowStartX;
    private float scrollVelocity;
    private readonly float[] statShown = new float[3];
    private readonly float[] statVelocity = new float[3];
    private float lastAxis;
    private float lastPurchaseAt = float.NegativeInfinity;
    private float paintPreviewAt = float.NegativeInfinity;
    private bool choiceChanged;

    internal GarageScreen(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var screen = Ui.Fill(root, "Garage");
        container = screen.GameObject;

        // the row: a drag anywhere the panels leave free scrolls it
        var view = Ui.Fill(screen, "Tank Scroll");
        var hit = view.Add<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        tankScrollRect = view.Add<ScrollView>();
        tankScrollRect.Horizontal = true;
        tankScrollRect.Vertical = false;
        tankScrollRect.Movement = ScrollMovement.Elastic;
        tankScrollRect.Inertia = true;
        tankScrollContent = RectTransform.Create("Tank Row", view);
        tankScrollContent.AnchorMin = tankScrollContent.AnchorMax = new Vec2(0f, 0.5f);
        tankScrollContent.Pivot = new Vec2(0f, 0.5f);
        tankScrollContent.SizeDelta = new Vec2(2000f, 10f);
        tankScrollRect.Content = tankScrollContent;

        upgradeBackToMainButton = Ui.RoundButton(screen, "Back Button", Ui.TopLeft, 92f, Swatch.Red, UiArt.Back, () => GarageBackToMain(), new Vec2(70f, -70f));

        var title = Ui.SwatchPanel(screen, "Title", Ui.Top, new Vec2(400f, 84f), Swatch.Red, new Vec2(0f, -62f), 26f);
        tankHeaderText = Ui.BigText(title, "Tank Name", "", 48f, c, new Vec2(380f, 80f), new Vec2(0f, 3f), Color.FromHex("#FFE066"));

        // ---- left: the stats and the coin bonus ----
        var stats = Ui.SwatchPanel(screen, "Stats", Ui.Left, new Vec2(270f, 250f), Swatch.Slate, new Vec2(147f, 95f), 26f);
        var markers = new RectTransform[3];
        for (int a = 0; a < 3; a++)
        {
            float y = 78f - a * 78f;
            Ui.BigKey(stats, PathKeys[a] + " Label", PathKeys[a], 28f, Ui.Center, new Vec2(230f, 34f), new Vec2(0f, y + 16f));
            var (fill, marker) = Ui.Bar(stats, PathKeys[a] + " Bar", 226, 26, Ui.Center, new Vec2(0f, y - 14f), StatColor(a));
            statFills[a] = fill;
            markers[a] = marker;
        }
        armorProgressionSlider = markers[0];
        gunProgressionSlider = markers[1];
        engineProgressionSlider = markers[2];

        garageCoinBonusButton = Ui.SwatchButton(screen, "Coin Bonus", Ui.Left, new Vec2(250f, 96f), Swatch.Orange, null, CoinBonus, null, new Vec2(147f, -110f));
        var bonus = garageCoinBonusButton.Rect;
        var coins = Ui.Fill(bonus, "Coins");
        Ui.CentredSprite(coins, "Video", UiArt.Video, Ui.Left, new Vec2(52f, 52f), new Vec2(44f, 2f));
        Ui.CentredSprite(coins, "Coin", UiArt.MenuCoin, Ui.Left, new Vec2(44f, 44f), new Vec2(100f, 2f));
        Ui.BigText(coins, "Amount", "+" + CoinBonusAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), 36f, Ui.Left, new Vec2(120f, 60f), new Vec2(180f, 2f), Color.FromHex("#FFF4DC"));
        garageCoinBonusCoinContainer = coins.GameObject;
        garageCoinBonusTimerText = Ui.BigText(bonus, "Timer", "00:00:00", 34f, c, new Vec2(230f, 60f), new Vec2(0f, 2f));
        garageCoinBonusTimerText.GameObject.SetActive(false);
        // the out-of-coins video's coins fly from here too
        main.Menu.garageCoinBonusButton = bonus;

        BoosterCorner = Ui.Node(screen, "Booster Corner", Ui.BottomLeft, new Vec2(220f, 150f), new Vec2(12f, 12f));

        // ---- right: the tabs ----
        var side = Ui.CentredNode(screen, "Side", Ui.Right, new Vec2(370f, 470f), new Vec2(-197f, 10f));
        upgradeTabButton = Ui.SwatchButton(side, "Upgrade Tab", Ui.Top, new Vec2(178f, 64f), Swatch.Blue, "Upgrades", SetActiveUpgradeTab, null, new Vec2(-93f, -32f), 32f);
        skinTabButton = Ui.SwatchButton(side, "Paint Tab", Ui.Top, new Vec2(178f, 64f), Swatch.Purple, "Paint", SetActiveSkinChangeTab, null, new Vec2(93f, -32f), 32f);

        var upgrades = Ui.CentredNode(side, "Upgrade Tab Container", Ui.Top, new Vec2(370f, 396f), new Vec2(0f, -272f));
        upgradeTabContainer = upgrades.GameObject;
        upgradePathGrid = Ui.Fill(upgrades, "Grid");
        for (int a = 0; a < 3; a++) BuildPathRow(upgradePathGrid, a, new Vec2(0f, -48f - a * 98f));
        var all = Ui.SwatchPanel(upgradePathGrid, "Max All", Ui.Top, new Vec2(370f, 90f), Swatch.Green, new Vec2(0f, -48f - 3 * 98f), 20f);
        maxAllContainer = all.GameObject;
        upgradePathBackgroundButtons[3] = all.Add<Button>();
        upgradePathBackgroundButtons[3].PressedScale = 0.97f;
        upgradePathBackgroundButtons[3].OnClick.AddListener(UpgradePathBackgroundButtonAll);
        Ui.BigKey(all, "Label", "MaxAll", 30f, Ui.Left, new Vec2(150f, 40f), new Vec2(85f, 2f));
        maxAllPriceBeforeDiscountText = Ui.BigText(all, "Before Discount", "0", 24f, Ui.Left, new Vec2(150f, 30f), new Vec2(85f, -28f), Color.FromHex("#D8E4F2"));
        Ui.Solid(maxAllPriceBeforeDiscountText.Rect, "Strike", new Color(0.85f, 0.15f, 0.1f, 0.9f), Ui.Center, new Vec2(90f, 4f), Vec2.Zero, 2f).Rect.Pivot = c;
        var discount = Ui.SwatchPanel(all, "Discount", Ui.TopLeft, new Vec2(124f, 34f), Swatch.Red, new Vec2(78f, 0f), 12f);
        var off = Ui.BigText(discount, "Label", "", 20f, c, new Vec2(120f, 32f), new Vec2(0f, 1f));
        off.Key = "DiscountOff";
        off.SetParameter("AMOUNT", MathF.Round(main.variables.maxAllDiscountPercent * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        maxAllDiscount = discount.GameObject;
        upgradeMaxAllButton = Ui.SwatchButton(all, "Buy All", Ui.Right, new Vec2(190f, 70f), Swatch.Orange, null, BuyAllUpgrades, null, new Vec2(-103f, 0f));
        Ui.CentredSprite(upgradeMaxAllButton.Rect, "Coin", UiArt.MenuCoin, Ui.Left, new Vec2(38f, 38f), new Vec2(30f, 0f));
        maxAllPriceText = Ui.BigText(upgradeMaxAllButton.Rect, "Price", "0", 30f, c, new Vec2(130f, 60f), new Vec2(22f, 2f), Color.FromHex("#FFE066"));

        var paints = Ui.CentredNode(side, "Paint Tab Container", Ui.Top, new Vec2(370f, 396f), new Vec2(0f, -272f));
        skinChangeTabContainer = paints.GameObject;
        // every paint of every tank has its slot; more slots share the tab's height
        int slots = Math.Max(1, main.variables.tanks.Length == 0 ? 1 : main.variables.tanks.Max(t => t.tankSkins.Length));
        float step = MathF.Min(132f, 396f / slots), height = MathF.Min(120f, step - 10f);
        paintItems = new PaintItem[slots];
        for (int i = 0; i < slots; i++)
            paintItems[i] = new PaintItem(paints, i, new Vec2(0f, -4f - height / 2f - i * step), new Vec2(370f, height), SetTankSkin, BuyTankSkin);
        paints.GameObject.SetActive(false);

        // ---- bottom: play, or buy the tank ----
        upgradeMenuPlayButton = Ui.SwatchButton(screen, "Play Button", Ui.Bottom, new Vec2(320f, 108f), Swatch.Green, "Go", Play, UiArt.MenuPlay, new Vec2(0f, 72f), 56f);
        upgradeMenuPlayButton.ClickOnSubmit = true;
        buyTankCoinsButton = Ui.SwatchButton(screen, "Buy Tank", Ui.Bottom, new Vec2(320f, 108f), Swatch.Orange, null, BuyTankCoins, null, new Vec2(0f, 72f));
        buyTankCoinsButton.ClickOnSubmit = true;
        Ui.CentredSprite(buyTankCoinsButton.Rect, "Coin", UiArt.MenuCoin, Ui.Left, new Vec2(62f, 62f), new Vec2(62f, 2f));
        tankCoinsText = Ui.BigText(buyTankCoinsButton.Rect, "Price", "0", 50f, c, new Vec2(200f, 90f), new Vec2(40f, 2f), Color.FromHex("#FFF4DC"));
        unlockTankFirstButton = Ui.SwatchButton(screen, "Unlock First", Ui.Bottom, new Vec2(320f, 108f), Swatch.Slate, null, OpenUnlockTankFirst, null, new Vec2(0f, 72f));
        unlockTankFirstButton.ClickOnSubmit = true;
        var lk = Ui.CentredNode(unlockTankFirstButton.Rect, "Lock", Ui.Left, new Vec2(60f, 72f), new Vec2(52f, 2f));
        Ui.CentredSprite(lk, "Shackle", UiArt.LockShackle, c, new Vec2(46f, 34f), new Vec2(0f, 14f));
        Ui.CentredSprite(lk, "Body", UiArt.LockBody, c, new Vec2(54f, 46f), new Vec2(0f, -12f));
        Ui.CentredSprite(unlockTankFirstButton.Rect, "Coin", UiArt.MenuCoin, Ui.Left, new Vec2(50f, 50f), new Vec2(118f, 2f));
        unlockTankFirstCoinsText = Ui.BigText(unlockTankFirstButton.Rect, "Price", "0", 46f, c, new Vec2(170f, 90f), new Vec2(60f, 2f), Color.FromHex("#C8D0DC"));

        prevTankButton = Ui.RoundButton(screen, "Previous Tank", Ui.Bottom, 96f, Swatch.Blue, UiArt.ArrowLeft, PrevTank, new Vec2(-222f, 74f));
        nextTankButton = Ui.RoundButton(screen, "Next Tank", Ui.Bottom, 96f, Swatch.Blue, UiArt.ArrowRight, NextTank, new Vec2(222f, 74f));

        var burst = Ui.CentredNode(screen, "Sparkles", c, new Vec2(10f, 10f), new Vec2(0f, -40f));
        sparkleParticles = burst.Add<UnlockBurst>();
        sparkleParticles.Build(burst, 10);
        var buyBurst = Ui.CentredNode(screen, "Tank Bought", c, new Vec2(10f, 10f), new Vec2(0f, -40f));
        buyTankParticles = buyBurst.Add<UnlockBurst>();
        buyTankParticles.Build(buyBurst, 16);

        screen.GameObject.SetActive(false);

        offer = new FreeUpgradeOffer(root, BuyPathUpgrade, DoFreeUpgrade, SetDeactiveVideoAd);
        // the booster popup after the garage's own popup, so that it shows over everything here
        boosters = new BoosterScreens(main, BoosterCorner, root, () => tankIndex, PurchasePress, MarkChoiceChanged);
    }

    private static Color StatColor(int a) => a switch
    {
        0 => Color.FromHex("#5EC8FF"),
        1 => Color.FromHex("#FF7A4A"),
        _ => Color.FromHex("#9BF06A"),
    };

    private void BuildPathRow(RectTransform grid, int a, Vec2 pos)
    {
        var path = (UpgradePath)a;
        var row = Ui.SwatchPanel(grid, PathNames[a] + " Row", Ui.Top, new Vec2(370f, 90f), Swatch.Slate, pos, 20f);
        var bg = row.Add<Button>();
        bg.PressedScale = 0.97f;
        bg.OnClick.AddListener(() => UpgradePathBackgroundButton(path));
        upgradePathBackgroundButtons[a] = bg;
        Ui.BigKey(row, "Name", PathKeys[a], 30f, Ui.Left, new Vec2(110f, 40f), new Vec2(65f, 16f));
        sliders[a] = Ui.CentredNode(row, "Pulse", Ui.Left, new Vec2(34f, 34f), new Vec2(30f, -22f));
        Ui.CentredSprite(sliders[a], "Star", UiArt.Star, c0, new Vec2(30f, 30f));
        upgradeTextPath[a] = Ui.BigText(row, "Level", "1/6", 28f, Ui.Left, new Vec2(80f, 36f), new Vec2(88f, -22f), Color.FromHex("#FFE066"));

        upgradeTextMax[a] = Ui.BigKey(row, "Max", "Max", 36f, Ui.Right, new Vec2(160f, 60f), new Vec2(-90f, 0f), Color.FromHex("#9BF06A"));
        upgradePathUpgradeButtons[a] = Ui.SwatchButton(row, "Upgrade", Ui.Right, new Vec2(160f, 70f), Swatch.Green, null, () => BuyPathUpgrade(path), null, new Vec2(-90f, 0f));
        upgradePathCoinIcons[a] = Ui.CentredSprite(row, "Coin", UiArt.MenuCoin, Ui.Right, new Vec2(38f, 38f), new Vec2(-138f, 0f));
        upgradePriceText[a] = Ui.BigText(row, "Price", "0", 30f, Ui.Right, new Vec2(110f, 60f), new Vec2(-68f, 2f), Color.FromHex("#FFE066"));
        upgradePathFreeButtons[a] = Ui.SwatchButton(row, "Free", Ui.Right, new Vec2(72f, 60f), Swatch.Blue, null, SetActiveVideoAd, UiArt.Video, new Vec2(-212f, 0f));
        upgradePathFreeButtons[a].GameObject.SetActive(false);
    }

    private static readonly Vec2 c0 = new(0.5f, 0.5f);

    private Variables Variables => main.variables;
    private Menu Menu => main.Menu;
    private Runtime Runtime => main.Runtime;
    private RoutineHandle StartRoutine(IEnumerator r) => Runtime.Routines.Start(main.root, r);
    private int TankCount => Variables.tanks.Length;
    private Tank CurrentTank => Variables.GetTank(Math.Clamp(tankIndex, 0, TankCount - 1));

    /// <summary>Coins the garage's coin bonus gives for its video.</summary>
    public const int CoinBonusAmount = 1000;

    /// <summary>The selected tank as the garage shows it.</summary>
    public int Tank => Math.Clamp(PlayerDataManager.GetSelectedTank(), 0, Math.Max(0, TankCount - 1));

    private void Sound(string name) => AudioMap.PlayClipAt(main.audioMap, name, Vec3.Zero, main.audioMap?.uiMixerGroup);

    // ------------------------------------------------------------------ entering and leaving

    /// <summary>Opens the garage on the selected tank.</summary>
    public void SetActiveUpgradeMenu()
    {
        if (main.IntroRunning) { main.FinishMainMenuAnimation(); return; }
        if (TankCount == 0) return;
        Menu.SetAllInactive();
        container.SetActive(true);
        upgradeTabContainer.SetActive(true);
        skinChangeTabContainer.SetActive(false);

        // the arena's level is drawn here; the backdrop is the level scene behind the menu
        if (Variables.levels.Count > 0) PlayerDataManager.SelectedArenaLevel = Runtime.Random.Range(0, Variables.levels.Count);

        Menu.AnimateMenu(container, false);
        HideFreeUpgrade();
        tankIndex = Tank;
        UpdateUpgradeData(false);
        Menu.SetTotalCoinsActive(true);
        Arrows();

        // the camera keeps to the hills over the row
        main.StartCameraDrift(drift: false);
        SpawnRow();
        statSliderRoutine = StartRoutine(StatSlider());
        tankScrollRoutine = StartRoutine(TankScrollRoutine());
        foreach (var t in tanks) t.SetDustEmission(0f, 0f);

        SetTank(Tank);
        CheckFreeUpgrade();

        Menu.backButtonAction.Clear();
        Menu.backButtonAction.Push(() => main.SetActiveMainMenu());
        if (skipEntryPopupsOnce) skipEntryPopupsOnce = false;
        else OpenEntryPopups();
        FinishTankFlash(true);
    }

    /// <summary>
    /// Hides the tank's name and both arrows (false), or shows the name again with the arrows the
    /// tank in view calls for (true): a shop over the garage takes them away while it shows.
    /// </summary>
    internal void SetHeaderAndArrowsActive(bool active)
    {
        // the name goes with the plate it sits on
        (tankHeaderText.Transform.Parent?.GameObject ?? tankHeaderText.GameObject).SetActive(active);
        tankHeaderText.GameObject.SetActive(active);
        if (active) Arrows();
        else
        {
            nextTankButton.GameObject.SetActive(false);
            prevTankButton.GameObject.SetActive(false);
        }
    }

    /// <summary>Set by a launch that opens one view of the garage: its entry popups wait for the next visit.</summary>
    private bool skipEntryPopupsOnce;

    /// <summary>The next entry opens the garage alone (a launch asked for one of its views).</summary>
    public void SkipEntryPopupsOnce() => skipEntryPopupsOnce = true;

    /// <summary>
    /// What greets the player on entry, at most one of: the daily reward when one is due, else the
    /// rating prompt once after the third played day, else the bundle offer the player data asks for.
    /// </summary>
    private void OpenEntryPopups()
    {
        if (main.CheckDailyReward()) return;
        if (PlayerDataManager.AskRating())
        {
            PlayerDataManager.SetRatingAsked();
            main.SetActiveRatingMenu();
            return;
        }
        int bundle = PlayerDataManager.AskForBundle();
        if (bundle != -1) Menu.SetActiveBundlePopup(bundle);
    }

    /// <summary>
    /// Opens one view of the garage (the host's <c>--garage</c> flag): "paint" the paint tab,
    /// "locked" the first locked tank, "offer" the free upgrade offer, "boosters" the booster popup,
    /// "shop" the coin shop, "bundle" the bundle offer, "upgrade" the upgrade tab.
    /// </summary>
    public void OpenView(string view)
    {
        switch (view)
        {
            case "paint": SetActiveSkinChangeTab(); break;
            case "locked":
                for (int i = 0; i < TankCount; i++)
                    if (IsLocked(Variables.GetTank(i))) { SetTank(i); break; }
                break;
            case "offer":
                CheckFreeUpgrade();
                if (freeUpgradePath != UpgradePath.Count) SetActiveVideoAd();
                break;
            case "boosters": boosters.SetActiveBoosterPopup(); break;
            case "shop": Menu.SetActiveCoinShop(); break;
            // the starter pack, the second offer
            case "bundle": Menu.SetActiveBundlePopup(Math.Min(1, Variables.bundleIAPs.Length - 1)); break;
        }
    }

    /// <summary>As every screen hides: the row's guns stop and get their own shells back, the flash ends, choices are saved.</summary>
    internal void StopWithScreens()
    {
        foreach (var t in LiveTanks())
        {
            t.ResetCannon();
            int i = Array.IndexOf(tanks, t);
            t.BulletTypeIndex = Variables.tankOrder[i];
            t.BulletDef = Variables.tanks[Variables.tankOrder[i]].bullet;
        }
        Stop(ref statSliderRoutine);
        if (tankScrollRoutine.IsRunning)
        {
            Stop(ref tankScrollRoutine);
            Stop(ref garageShootRoutine);
            foreach (var t in LiveTanks()) t.StopShooting();
        }
        FinishTankFlash(true);
        boosters.SetDeactiveBoosterPopup();
        // the row stands only while the garage shows: the backdrop of the other screens has none
        foreach (var t in LiveTanks()) GameObject.Destroy(t.GameObject);
        tanks = Array.Empty<TankContainer>();
        rowGame = null;
        if (choiceChanged && TankPrefs.IsInitialized)
        {
            choiceChanged = false;
            TankPrefs.Save(SaveMoment.Setting);
        }
    }

    private static void Stop(ref RoutineHandle h)
    {
        if (h.IsRunning) h.Stop();
        h = RoutineHandle.None;
    }

    /// <summary>The back button: to the main menu (in the arena with the arena card in focus).</summary>
    public void GarageBackToMain()
    {
        ADManager.ShowCustom(false);
        Menu.session.Running = false;
        main.SetActiveMainMenu(true, true, PlayerDataManager.SelectedGameMode == GameMode.Arena ? MainMenuScreens.ArenaCard : -1);
    }

    /// <summary>
    /// The play button: a run starts behind the loading screen. A boss rush pays its entry price
    /// here, once per run, so that leaving the garage costs nothing.
    /// </summary>
    public void Play()
    {
        if (LoadingScreen.IsLoading) return;
        if (IsLocked(CurrentTank)) return;
        if (PlayerDataManager.SelectedGameMode == GameMode.BossRush && !PlayerDataManager.TakeCoins(Variables.bossRushCost))
        {
            main.SetActiveOutOfCoins();
            return;
        }
        PlayerDataManager.SetSelectedTank(tankIndex);
        var audioMap = main.audioMap;
        var src = AudioMap.PlayClipAt(audioMap, "tankIgnition", Vec3.Zero, audioMap?.uiMixerGroup);
        // the ignition keeps sounding through the reload of the game scene
        if (src is not null && !src.IsDestroyed) src.GameObject.Transform.SetParent(main.root.Transform, false);
        var level = Variables.levels[Math.Clamp(PlayerDataManager.GetSelectedLevel(), 0, Variables.levels.Count - 1)];
        TankAnalytics.Play(level.name, CurrentTank.name);
        LoadingScreen.ReloadGame(() =>
        {
            Menu.SetAllInactive();
            LoadingScreen.OpenGameMenu?.Invoke(PlayerDataManager.SelectedGameMode);
            TankGame.Running = true;
        });
    }

    private static bool IsLocked(Tank tank) => PlayerDataManager.IsTankLocked(tank);

    // ------------------------------------------------------------------ the row of tanks

    private IEnumerable<TankContainer> LiveTanks()
    {
        foreach (var t in tanks)
            if (t is not null && !t.IsDestroyed && GameObject.IsAlive(t.GameObject)) yield return t;
    }

    /// <summary>
    /// Puts one real tank of each kind on the hills of the game scene behind the menu, in the
    /// garage's order, a <see cref="TankOffset"/> apart (once per game scene: a reloaded scene
    /// gets a new row). They stand on show: nothing hurts them and their shells cost nothing.
    /// </summary>
    private void SpawnRow()
    {
        var game = TankGame.instance;
        if (game is null || game.IsDestroyed || game.cameraContainer is not { } rig || !GameObject.IsAlive(rig) || game.theme is null)
        {
            tanks = Array.Empty<TankContainer>();
            rowGame = null;
            return;
        }
        if (rowGame == game && tanks.Length == TankCount && LiveTanks().Count() == TankCount) return;
        foreach (var t in LiveTanks()) GameObject.Destroy(t.GameObject);
        rowGame = game;
        rowStartX = rig.Transform.LocalPosition.X;
        var level = Variables.levels[Math.Clamp(PlayerDataManager.GetSelectedLevel(), 0, Variables.levels.Count - 1)];
        var row = new TankContainer[TankCount];
        for (int i = 0; i < TankCount; i++)
        {
            var tank = Variables.GetTank(i);
            float x = rowStartX + i * TankOffset;
            float y = game.SurfaceLocalY(x) + 1.2f;
            var c = PlayerTanks.SpawnPlayer(game.Transform, new Vec3(x, y, -0.5f), tank, PlayerDataManager.GetSelectedSkin(tank),
                PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Gun), PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Armor),
                PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Tracks), Variables, level, false);
            c.GameObject.Name = "Garage Tank " + i;
            c.OnDisplay = true;
            c.BlinkHealth = false;
            c.BulletTypeIndex = Variables.tankOrder[i];
            // each tank shows the booster chosen for it (a saw on its mount) from the start
            TankGame.SetTankBooster(c, PlayerDataManager.GetSelectedBooster(tank));
            row[i] = c;
        }
        tanks = row;
    }

    private void SpawnRowInView()
    {
        SpawnRow();
        if (rowGame is null) return;
        foreach (var t in tanks) t.SetDustEmission(0f, 0f);
        SetSkinInfo(PlayerDataManager.GetSelectedSkin(CurrentTank));
    }

    /// <summary>Shows tank <paramref name="index"/>: its buttons, prices, paints and stats (also each frame of a drag).</summary>
    public void SetTank(int index)
    {
        if (index < 0 || index >= TankCount) return;
        var tank = Variables.GetTank(index);
        bool locked = IsLocked(tank);
        if (!locked && PlayerDataManager.GetSelectedTank() != index)
        {
            PlayerDataManager.SetSelectedTank(index);
            choiceChanged = true;
        }
        upgradeMenuPlayButton.GameObject.SetActive(!locked);
        maxAllDiscount.SetActive(!locked);
        bool coins = PlayerDataManager.IsTankBuyableWithCoins(tank);
        buyTankCoinsButton.GameObject.SetActive(locked && coins);
        unlockTankFirstButton.GameObject.SetActive(locked && !coins);
        unlockTankFirstCoinsText.SetNumber(tank.coinPrice);
        tankCoinsText.SetNumber(tank.coinPrice);

        // a paint tried on the tank leaving the view comes off again
        if (index != tankIndex) RestorePaint(tankIndex);
        tankIndex = index;
        Arrows();
        UpdateUpgradeData(false);
        boosters.currentBoosters = PlayerDataManager.GetTankBoosters(tank);
        boosters.SetTankBooster();

        for (int i = 0; i < paintItems.Length; i++)
        {
            var item = paintItems[i];
            bool has = i < tank.tankSkins.Length;
            item.root.SetActive(has);
            if (!has) continue;
            var skin = tank.tankSkins[i];
            item.priceText.SetNumber(skin.price);
            item.nameText.Key = skin.name;
            item.previewImage.Sprite = string.IsNullOrEmpty(skin.uiPreview) ? Vehicles.Art.TankArt.PreviewName(tank.id, i) : skin.uiPreview;
            item.buyButton.GameObject.SetActive(PlayerDataManager.SkinLocked(tank, i) && !locked);
            item.okImage.Enabled = false;
            item.ShowLock(false);
            item.frame.Enabled = false;
        }
        SetSkinInfo(PlayerDataManager.GetSelectedSkin(tank));
    }

    private void RestorePaint(int index)
    {
        if (index < 0 || index >= tanks.Length || index >= TankCount || tanks[index] is not { IsDestroyed: false } t) return;
        var tank = Variables.GetTank(index);
        int skin = PlayerDataManager.GetSelectedSkin(tank);
        if (skin >= 0 && skin < tank.tankSkins.Length) t.SetSkin(tank.tankSkins[skin]);
    }

    public void NextTank() => SetTank(tankIndex + 1);

    public void PrevTank() => SetTank(tankIndex - 1);

    private void Arrows()
    {
        nextTankButton.GameObject.SetActive(tankIndex < TankCount - 1);
        prevTankButton.GameObject.SetActive(tankIndex > 0);
    }

    /// <summary>The drive keys step the row one tank per press (not while a popup shows).</summary>
    internal void Update()
    {
        float axis = Runtime.Input.GetAxisRaw(InputState.Horizontal);
        bool pressed = MathF.Abs(axis) >= 0.5f && MathF.Abs(lastAxis) < 0.5f;
        lastAxis = axis;
        if (pressed && Menu.popupCount <= 0 && !tankScrollRect.IsDragging)
        {
            if (axis > 0f) NextTank(); else PrevTank();
        }
        // in the booster popup the same keys step through its cards
        else if (pressed && boosters.IsOpen) boosters.Step(axis > 0f ? 1 : -1);
        CoinBonusStep();
    }

    private void LayoutRow()
    {
        float w = tankScrollRect.Rect.Width + (TankCount - 1) * SlotWidth;
        if (MathF.Abs(tankScrollContent.SizeDelta.X - w) > 0.5f)
        {
            float p = tankScrollRect.HorizontalNormalizedPosition;
            tankScrollContent.SizeDelta = new Vec2(w, tankScrollContent.SizeDelta.Y);
            if (float.IsFinite(p)) tankScrollRect.HorizontalNormalizedPosition = p;
        }
    }

    /// <summary>Normalised position of the row: 0 on the first tank, 1 on the last.</summary>
    public float RowPosition { get; private set; }

    /// <summary>
    /// Every frame: a drag picks the tank under it; otherwise the row glides to the tank in view;
    /// the camera follows the row; the tank that stayed in view long enough fires its gun.
    /// </summary>
    private IEnumerator TankScrollRoutine()
    {
        int n = TankCount;
        float m = n > 1 ? 1f / (n - 1) : 1f;
        LayoutRow();
        tankScrollRect.StopMovement();
        tankScrollRect.HorizontalNormalizedPosition = m * tankIndex;
        scrollVelocity = 0f;
        int lastFired = -1, lastIndex = tankIndex;
        float timer = 0f;
        while (true)
        {
            LayoutRow();
            // a game scene that finished loading after the garage opened gets its row now
            if (rowGame is null || rowGame.IsDestroyed) SpawnRowInView();
            float dt = Runtime.Time.DeltaTime;
            float pos = tankScrollRect.HorizontalNormalizedPosition;
            if (n > 1 && tankScrollRect.IsDragging)
            {
                float p = MathUtil.Clamp01(pos - m * 0.4f * (tankScrollRect.Velocity.X >= 0f ? 1f : -1f));
                SetTank((int)MathF.Round(p / m, MidpointRounding.ToEven));
            }
            else if (n > 1)
            {
                tankScrollRect.StopMovement();
                pos = MathUtil.SmoothDamp(pos, m * tankIndex, ref scrollVelocity, 0.1f, float.PositiveInfinity, dt);
                tankScrollRect.HorizontalNormalizedPosition = pos;
            }
            RowPosition = n > 1 ? MathUtil.Clamp01(pos) : 0f;
            FollowRow();

            if (tankIndex != lastIndex) { timer = 0f; lastFired = -1; lastIndex = tankIndex; }
            if (tankIndex != lastFired)
            {
                Stop(ref garageShootRoutine);
                foreach (var t in LiveTanks()) t.Shoot(false);
                if (timer > PreviewDelay)
                {
                    StartPreview();
                    lastFired = tankIndex;
                }
                else timer += dt;
            }
            yield return null;
        }
    }

    /// <summary>The camera rides along the row (the hills behind it move by as the row scrolls).</summary>
    private void FollowRow()
    {
        if (rowGame is not { } game || game.IsDestroyed || game.cameraContainer is not { } rig || !GameObject.IsAlive(rig)) return;
        var p = rig.Transform.LocalPosition;
        rig.Transform.LocalPosition = new Vec3(rowStartX + RowPosition * TankOffset * (TankCount - 1), p.Y, p.Z);
    }

    /// <summary>The tank in view fires as its gun is made to be shown.</summary>
    private void StartPreview()
    {
        if (tankIndex >= tanks.Length || tanks[tankIndex] is not { } tank || tank.IsDestroyed || tank.BulletDef is null) return;
        switch (tank.BulletDef.type)
        {
            case BulletType.Flame: garageShootRoutine = StartRoutine(FlamerShoot(tank)); break;
            case BulletType.Small: garageShootRoutine = StartRoutine(BulletShoot(tank)); break;
            case BulletType.Missile: garageShootRoutine = StartRoutine(MissileShoot(tank)); break;
            case BulletType.Lightning: garageShootRoutine = StartRoutine(LightningShoot(tank)); break;
            default: tank.Shoot(true); break;
        }
    }

    /// <summary>How many preview shots the row has begun (for tests and tools).</summary>
    public int PreviewsStarted { get; private set; }

    private IEnumerator FlamerShoot(TankContainer tank) => HoldTrigger(tank, 0.75f, reloadAtOnce: true);

    private IEnumerator BulletShoot(TankContainer tank) => HoldTrigger(tank, 1.25f, reloadAtOnce: false);

    private IEnumerator MissileShoot(TankContainer tank) => HoldTrigger(tank, tank.BulletDef?.maxTime ?? 1f, reloadAtOnce: false);

    private IEnumerator LightningShoot(TankContainer tank) => HoldTrigger(tank, 2f, reloadAtOnce: true);

    /// <summary>A preview: the trigger held for <paramref name="seconds"/> of game time.</summary>
    private IEnumerator HoldTrigger(TankContainer tank, float seconds, bool reloadAtOnce)
    {
        PreviewsStarted++;
        if (reloadAtOnce) tank.ReloadTime = 0f;
        tank.Shoot(true);
        yield return Wait.Seconds(seconds);
        tank.Shoot(false);
    }

    // ------------------------------------------------------------------ stats and upgrade rows

    private IEnumerator StatSlider()
    {
        for (int a = 0; a < 3; a++) { statShown[a] = StatTarget(a); statVelocity[a] = 0f; }
        while (true)
        {
            float dt = Runtime.Time.DeltaTime;
            float w = armorProgressionSlider.ParentRect?.Width ?? 0f;
            for (int a = 0; a < 3; a++)
            {
                statShown[a] = MathUtil.SmoothDamp(statShown[a], StatTarget(a), ref statVelocity[a], 0.25f, float.PositiveInfinity, dt);
                var marker = a == 0 ? armorProgressionSlider : a == 1 ? gunProgressionSlider : engineProgressionSlider;
                marker.AnchoredPosition = new Vec2(w * statShown[a], 0f);
                statFills[a].FillAmount = MathUtil.Clamp01(statShown[a]);
            }
            yield return null;
        }
    }

    /// <summary>The bar's target: the tank in view against the strongest tank (engine: the mean of acceleration and top speed).</summary>
    public float StatTarget(int a)
    {
        static float Ratio(float v, float max) => max > 0f ? v / max : 0f;
        return a switch
        {
            0 => Ratio(tankProgression.health, maxProgression.health),
            1 => Ratio(tankProgression.damage, maxProgression.damage),
            _ => 0.5f * (Ratio(tankProgression.acceleration, maxProgression.acceleration) + Ratio(tankProgression.maxSpeed, maxProgression.maxSpeed)),
        };
    }

    /// <summary>The rows, the buy-all row and the stats for the tank in view; with <paramref name="flashUpgradeText"/> a level that changed flashes and sounds.</summary>
    public void UpdateUpgradeData(bool flashUpgradeText = false)
    {
        if (TankCount == 0) return;
        var tank = CurrentTank;
        tankHeaderText.Key = tank.name;
        textFlashRoutine ??= new RoutineHandle[3];
        bool unlocked = !IsLocked(tank);
        bool sounded = false;
        int steps = Variables.progressionStepCosts.Length;
        for (int a = 0; a < 3; a++)
        {
            var path = (UpgradePath)a;
            string old = upgradeTextPath[a].Text;
            int l = PlayerDataManager.GetUpgradeLevel(tank, path) + 1;
            upgradeTextPath[a].Text = l.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + steps.ToString(System.Globalization.CultureInfo.InvariantCulture);
            offer.videoAdInfoTexts[a].SetParameter("LEVEL", l + 1);
            if (flashUpgradeText && old != upgradeTextPath[a].Text)
            {
                if (!sounded)
                {
                    sounded = true;
                    if (PlayerDataManager.IsFullyUpgraded(tank, path)) StartRoutine(AllUpgradedSound());
                    else Sound("upgradeTank");
                }
                if (!textFlashRoutine[a].IsRunning) textFlashRoutine[a] = StartRoutine(TextFlash(upgradeTextPath[a], a));
            }
            int cost = PlayerDataManager.GetUpgradeCost(tank, path);
            bool top = cost < 0;
            upgradePathFreeButtons[a].GameObject.SetActive(upgradePathFreeButtons[a].GameObject.ActiveSelf && !top);
            upgradePathCoinIcons[a].GameObject.SetActive(!top);
            upgradePriceText[a].GameObject.SetActive(!top);
            upgradeTextMax[a].GameObject.SetActive(top);
            upgradePathUpgradeButtons[a].GameObject.SetActive(!top && unlocked);
            if (!top)
            {
                offer.videoAdUpgradePrices[a].SetNumber(cost);
                upgradePriceText[a].SetNumber(cost);
            }
        }
        maxAllPriceBeforeDiscountText.SetNumber(PlayerDataManager.GetAllUpgradesPriceBeforeDiscount(tank));
        int all = PlayerDataManager.GetAllUpgradesPrice(tank);
        maxAllContainer.SetActive(all > 0);
        if (all > 0)
        {
            upgradeMaxAllButton.GameObject.SetActive(unlocked);
            maxAllPriceText.SetNumber(all);
        }
        maxProgression = Variables.GetMaxProgression().maxStep;
        tankProgression = StatsOf(tank);
        Menu.SetTotalCoinsActive(true);
        CheckFreeUpgrade();
    }

    private IEnumerator TextFlash(Label text, int i)
    {
        var st = sliders[i].GameObject.Transform;
        var tt = text.GameObject.Transform;
        var s = st.LocalScale;
        var f = tt.LocalScale;
        for (int half = 0; half < 2; half++)
        {
            float t = 0f;
            while (t < 0.25f)
            {
                float k = MathUtil.Clamp01(4f * t);
                if (half == 1) k = 1f - k;
                st.LocalScale = new Vec3(s.X * (1f + k), s.Y * (1f + k), s.Z);
                tt.LocalScale = new Vec3(f.X * (1f + 0.15f * k), f.Y * (1f + 0.15f * k), f.Z);
                t += Runtime.Time.DeltaTime;
                yield return null;
            }
        }
        st.LocalScale = s;
        tt.LocalScale = f;
        textFlashRoutine![i] = RoutineHandle.None;
    }

    private IEnumerator TankFlash(TankContainer tank)
    {
        sparkleParticles.Play();
        float t = 0f;
        while (t < 0.75f)
        {
            SetFlash(tank, t / 0.75f);
            t += Runtime.Time.DeltaTime;
            yield return null;
        }
        t = 0.75f;
        while (t > 0f)
        {
            SetFlash(tank, t / 0.75f);
            t -= Runtime.Time.DeltaTime;
            yield return null;
        }
        FinishTankFlash(false);
    }

    private static void SetFlash(TankContainer tank, float amount)
    {
        if (tank.IsDestroyed) return;
        foreach (var r in tank.GameObject.GetComponentsInChildren<Renderer>(true)) r.SetFloat(Material.FlashAmount, amount);
    }

    /// <summary>The flash of the row's tanks ends (with <paramref name="stop"/> the running one stops first).</summary>
    public void FinishTankFlash(bool stop = true)
    {
        if (stop) Stop(ref tankFlashRoutine);
        foreach (var t in LiveTanks()) SetFlash(t, 0f);
    }

    /// <summary>The all-upgraded jingle with the music lowered under it (also the daily reward's checkmark).</summary>
    internal RoutineHandle PlayAllUpgradedSound() => StartRoutine(AllUpgradedSound());

    private IEnumerator AllUpgradedSound()
    {
        AllUpgradedJingles++;
        yield return Menu.FadeMusicTo(-20f, 0.5f);
        var clip = main.audioMap?["allUpgraded"];
        Sound("allUpgraded");
        yield return Wait.Seconds(clip?.audioClip?.Length ?? 1f);
        Menu.FadeMusicTo(0f, 0.5f);
    }

    /// <summary>How often the all-upgraded jingle began (for tests and tools).</summary>
    public int AllUpgradedJingles { get; private set; }

    private void FlashTank()
    {
        if (tankIndex < tanks.Length && tanks[tankIndex] is { IsDestroyed: false } t)
        {
            Stop(ref tankFlashRoutine);
            tankFlashRoutine = StartRoutine(TankFlash(t));
        }
        else sparkleParticles.Play();
    }

    // ------------------------------------------------------------------ purchases

    /// <summary>
    /// One press buys once: a second purchase within <see cref="PurchaseRepeatGuard"/> of real
    /// time after the last one (a double click, a key bouncing) is ignored.
    /// </summary>
    internal bool PurchasePress()
    {
        float now = Runtime.Time.RealTime;
        if (now - lastPurchaseAt < PurchaseRepeatGuard) return false;
        lastPurchaseAt = now;
        return true;
    }

    private void OutOfCoins() => main.SetActiveOutOfCoins();

    /// <summary>A choice of the player's changed (the booster a tank takes, a card looked at): it is saved as the garage hides.</summary>
    internal void MarkChoiceChanged() => choiceChanged = true;

    /// <summary>Buys the next level of a path for the tank in view.</summary>
    public void BuyPathUpgrade(UpgradePath path)
    {
        var tank = CurrentTank;
        if (IsLocked(tank) || PlayerDataManager.IsFullyUpgraded(tank, path)) return;
        if (!PurchasePress()) return;
        int price = PlayerDataManager.GetUpgradeCost(tank, path);
        if (PlayerDataManager.BuyUpgrade(tank, path))
        {
            Sound("purchase");
            FlashTank();
            SetDeactiveVideoAd();
            RefreshRowTank();
            TankAnalytics.BoughtWithSoftCurrency("upgrade", "Upgrade " + PathNames[(int)path] + " for " + tank.name, price);
        }
        else OutOfCoins();
        UpdateUpgradeData(true);
        buyTankCoinsButton.GameObject.SetActive(false);
        unlockTankFirstButton.GameObject.SetActive(false);
    }

    public void BuyArmorPathUpgrade() => BuyPathUpgrade(UpgradePath.Armor);
    public void BuyGunPathUpgrade() => BuyPathUpgrade(UpgradePath.Gun);
    public void BuyTracksPathUpgrade() => BuyPathUpgrade(UpgradePath.Tracks);

    /// <summary>A tap on a row: buy-all for <see cref="UpgradePath.Count"/>, the offer where it shows, else the upgrade.</summary>
    public void UpgradePathBackgroundButton(UpgradePath path)
    {
        if (IsLocked(CurrentTank)) return;
        if (path == UpgradePath.Count) { BuyAllUpgrades(); return; }
        if (upgradePathFreeButtons[(int)path].GameObject.ActiveSelf) { SetActiveVideoAd(); return; }
        BuyPathUpgrade(path);
    }

    public void UpgradePathBackgroundButtonArmor() => UpgradePathBackgroundButton(UpgradePath.Armor);
    public void UpgradePathBackgroundButtonGun() => UpgradePathBackgroundButton(UpgradePath.Gun);
    public void UpgradePathBackgroundButtonTracks() => UpgradePathBackgroundButton(UpgradePath.Tracks);
    public void UpgradePathBackgroundButtonAll() => UpgradePathBackgroundButton(UpgradePath.Count);

    /// <summary>Buys every remaining level of the tank in view at the discounted price.</summary>
    public void BuyAllUpgrades()
    {
        var tank = CurrentTank;
        int price = PlayerDataManager.GetAllUpgradesPrice(tank);
        if (IsLocked(tank) || price <= 0) return;
        if (!PurchasePress()) return;
        if (!PlayerDataManager.BuyAllUpgrades(tank)) { OutOfCoins(); return; }
        Sound("purchase");
        TankAnalytics.BoughtWithSoftCurrency("upgrade", "All upgrades for " + tank.name, price);
        RefreshRowTank();
        UpdateUpgradeData(true);
        FlashTank();
    }

    /// <summary>A tank's stats at its bought levels, as a run gives them.</summary>
    private static TankProgression.Stats StatsOf(Tank tank) => tank.progression.GetStep(
        PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Gun), PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Armor),
        PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Tracks), 15);

    /// <summary>The stats of the row's tank in view follow its levels.</summary>
    private void RefreshRowTank()
    {
        if (tankIndex < tanks.Length && tanks[tankIndex] is { IsDestroyed: false } t) t.Stats = StatsOf(CurrentTank);
    }

    /// <summary>Buys the locked tank in view with coins.</summary>
    public void BuyTankCoins()
    {
        var tank = CurrentTank;
        if (!IsLocked(tank) || !PlayerDataManager.IsTankBuyableWithCoins(tank)) return;
        if (!PurchasePress()) return;
        if (!PlayerDataManager.BuyTank(tank)) { OutOfCoins(); return; }
        UpdateUpgradeData(false);
        buyTankParticles.Play();
        Sound("purchase");
        PlayerDataManager.SetSelectedTank(tankIndex);
        choiceChanged = true;
        SetTank(tankIndex);
    }

    public void OpenUnlockTankFirst() => Menu.SetActivePopup(LocManager.Get("UnlockPreviousTanksFirst"));

    // ------------------------------------------------------------------ free upgrade

    private void HideFreeUpgrade()
    {
        foreach (var b in upgradePathFreeButtons) b.GameObject.SetActive(false);
        foreach (var c in offer.videoAdUpgradeInfoContainers) c.SetActive(false);
    }

    /// <summary>Offers the free upgrade on the cheapest path when its wait is over.</summary>
    public void CheckFreeUpgrade()
    {
        HideFreeUpgrade();
        freeUpgradePath = UpgradePath.Count;
        if (TankCount == 0) return;
        if (PlayerDataManager.NextFreeUpgrade() - PlayerDataManager.Now >= TimeSpan.FromSeconds(1)) return;
        if (!PlayerDataManager.GetCheapestUpgrade(CurrentTank, out freeUpgradePath)) return;
        int a = (int)freeUpgradePath;
        upgradePathFreeButtons[a].GameObject.SetActive(AdsManager.VideoAdAvailable(VideoAdPlacement.Upgrade));
        offer.videoAdUpgradeInfoContainers[a].SetActive(true);
    }

    public void SetActiveVideoAd()
    {
        if (offer.videoAdContainer.ActiveSelf) return;
        Menu.Screens.OpenPopup(offer.videoAdContainer, SetDeactiveVideoAd);
        foreach (var b in offer.videoAdFreeUpgradeButtons) b.Enabled = true;
    }

    public void SetDeactiveVideoAd()
    {
        if (!offer.videoAdContainer.ActiveSelf) return;
        Menu.Screens.ClosePopup(offer.videoAdContainer);
        UpdateUpgradeData(false);
    }

    /// <summary>The offer's free button: after the video the offered level is given.</summary>
    public void DoFreeUpgrade()
    {
        if (!AdsManager.VideoAdAvailable(VideoAdPlacement.Upgrade)) return;
        if (!PurchasePress()) return;
        var tank = CurrentTank;
        var path = freeUpgradePath;
        AdsManager.ShowVideoAd(VideoAdPlacement.Upgrade, watched =>
        {
            if (!watched)
            {
                SetDeactiveVideoAd();
                HideFreeUpgrade();
                CheckFreeUpgrade();
                return;
            }
            // the level and the coins it costs go together or not at all
            if (PlayerDataManager.GiveFreeUpgrade(tank, path))
            {
                TankAnalytics.BoughtWithVideoAd("Upgrade " + PathNames[(int)path] + " for " + tank.name);
                RefreshRowTank();
                UpdateUpgradeData(true);
                FlashTank();
            }
            SetDeactiveVideoAd();
            HideFreeUpgrade();
        });
    }

    /// <summary>Per frame: the coin bonus button, its timer and its coins.</summary>
    private void CoinBonusStep()
    {
        bool ready = PlayerDataManager.TimeForGarageCoinBonus();
        garageCoinBonusTimerText.GameObject.SetActive(!ready);
        if (!ready) garageCoinBonusTimerText.Text = CoinBonusTimer(PlayerDataManager.NextGarageCoinBonusTime() - PlayerDataManager.Now);
        garageCoinBonusButton.Interactable = ready && AdsManager.VideoAdAvailable(VideoAdPlacement.GarageCoinBonus);
        garageCoinBonusCoinContainer.SetActive(ready);
        foreach (var b in offer.videoAdFreeUpgradeButtons) b.Interactable = AdsManager.VideoAdAvailable(VideoAdPlacement.Upgrade);
    }

    /// <summary>The time left as the language counts it down (Chinese: hours, minutes and seconds, two digits each, 01:05:09).</summary>
    public static string CoinBonusTimer(TimeSpan left) => TextFormat.Countdown(left);

    private void CoinBonus()
    {
        if (!PlayerDataManager.TimeForGarageCoinBonus() || !PurchasePress()) return;
        AdsManager.ShowVideoAd(VideoAdPlacement.GarageCoinBonus, watched =>
        {
            if (!watched) return;
            PlayerDataManager.AddCoins(CoinBonusAmount, true);
            Runtime.Tweens.DelayedCall(main.root, 0.2f, () => Menu.AnimateCoins(garageCoinBonusButton.Rect, 50, 5));
            Menu.SetNextGarageCoinBonus();
        });
    }

    // ------------------------------------------------------------------ paint

    public void SetActiveUpgradeTab()
    {
        upgradeTabContainer.SetActive(true);
        skinChangeTabContainer.SetActive(false);
        SetTankSkin(PlayerDataManager.GetSelectedSkin(CurrentTank));
        Menu.AnimateMenu(upgradeTabContainer, true);
    }

    public void SetActiveSkinChangeTab()
    {
        upgradeTabContainer.SetActive(false);
        skinChangeTabContainer.SetActive(true);
        Menu.AnimateMenu(skinChangeTabContainer, true);
        Menu.DoFrameAfter(() => SetTank(tankIndex));
    }

    /// <summary>A tap on a paint slot: the first on a locked paint tries it on, a second on the same slot buys it.</summary>
    public void SetTankSkin(int skin)
    {
        if (skin < 0 || skin >= paintItems.Length) return;
        var item = paintItems[skin];
        if (item.lockImage.Enabled)
        {
            // a double click is one tap: the second half of it does not buy
            if (Runtime.Time.RealTime - paintPreviewAt < PurchaseRepeatGuard) return;
            BuyTankSkin(skin);
        }
        else
        {
            SetSkinInfo(skin);
            paintPreviewAt = Runtime.Time.RealTime;
        }
    }

    /// <summary>Puts paint <paramref name="skin"/> on the tank in view and marks its slot; an owned paint becomes the tank's.</summary>
    public void SetSkinInfo(int skin)
    {
        var tank = CurrentTank;
        if (skin < 0 || skin >= tank.tankSkins.Length) return;
        bool tankLocked = IsLocked(tank);
        if (tankIndex < tanks.Length && tanks[tankIndex] is { IsDestroyed: false } t) t.SetSkin(tank.tankSkins[skin]);
        for (int i = 0; i < paintItems.Length && i < tank.tankSkins.Length; i++)
        {
            var it = paintItems[i];
            it.frame.Enabled = false;
            it.ShowLock(false);
            it.okImage.Enabled = false;
            it.buyButton.GameObject.SetActive(PlayerDataManager.SkinLocked(tank, i) && !tankLocked);
            it.priceContainer.SetActive(PlayerDataManager.SkinLocked(tank, i));
        }
        var item = paintItems[skin];
        bool locked = PlayerDataManager.SkinLocked(tank, skin);
        item.frame.Enabled = true;
        item.okImage.Enabled = !locked;
        item.ShowLock(locked);
        item.buyButton.GameObject.SetActive(locked && !tankLocked);
        if (!locked && PlayerDataManager.GetSelectedSkin(tank) != skin)
        {
            PlayerDataManager.SetSelectedSkin(tank, skin);
            choiceChanged = true;
        }
    }

    /// <summary>Buys paint <paramref name="skin"/> for the tank in view and puts it on.</summary>
    public void BuyTankSkin(int skin)
    {
        var tank = CurrentTank;
        if (IsLocked(tank) || skin < 0 || skin >= tank.tankSkins.Length || !PlayerDataManager.SkinLocked(tank, skin)) return;
        if (!PurchasePress()) return;
        if (!PlayerDataManager.BuySkin(tank, skin)) { OutOfCoins(); return; }
        Sound("purchase");
        PlayerDataManager.SetSelectedSkin(tank, skin);
        choiceChanged = true;
        SetSkinInfo(skin);
        Menu.SetTotalCoinsActive(true);
    }
}
