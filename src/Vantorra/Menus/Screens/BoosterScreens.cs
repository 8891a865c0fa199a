using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>
/// The garage's booster cards: the corner button showing the tank's chosen booster (with a badge
/// when a level can be bought and another when a card is new), and the popup it opens, which
/// lists the tank's boosters as cards, shows one in detail, chooses it for the tank and levels it
/// up for coins or for a rewarded video.
/// </summary>
public sealed class BoosterScreens
{
    /// <summary>The last level a video can lead to: from this level on only coins level up.</summary>
    public const int VideoLevelLimit = 12;

    /// <summary>Canvas units between the centres of neighbouring card slots.</summary>
    public const float SlotSpacing = 168f;

    /// <summary>The corner's icon while the tank has no cards; the close button's cross and, after a choice, tick.</summary>
    public readonly string defaultBoosterIcon = UiArt.Booster, crossIcon = UiArt.Cross, checkmarkIcon = UiArt.Check;

    private readonly MainMenuScreens main;
    private readonly Func<int> tankIndex;
    private readonly Func<bool> purchasePress;
    private readonly Action choiceChanged;

    // ---- the garage corner ----
    public readonly GameObject garageBoosterContainer;
    public readonly Image garageBoosterIcon, garageBoosterUpgradeAvailableIcon, garageBoosterNewAvailableIcon;
    public readonly Button openBoosterPopupButton;

    // ---- the popup ----
    public readonly GameObject boosterPopupContainer;
    public readonly Button boosterBackToGarage;
    public readonly Image boosterBackButtonIcon;
    public readonly Label boosterHeaderText, boosterPopupBoosterName;
    public readonly Image boosterPopupBoosterIcon;
    public readonly BoosterItem[] boosterItems;
    public readonly Button boosterUpgradeCoins, boosterUpgradeVideoAd;
    public readonly Label boosterUpgradeCoinsText;
    public readonly Label boosterLevelUpText, boosterUpgradeText, boosterUnlockText, boosterFullyUpgradedText;

    /// <summary>The booster shown in detail; empty before the popup first opens.</summary>
    public string selectedBoosterId = "";
    /// <summary>The boosters of the tank in view, as the player has them.</summary>
    public Booster[] currentBoosters = Array.Empty<Booster>();

    private Variables Variables => main.variables;
    private Menu Menu => main.Menu;
    private Tank CurrentTank => Variables.GetTank(Math.Clamp(tankIndex(), 0, Variables.tanks.Length - 1));

    /// <summary>Whether the popup shows.</summary>
    public bool IsOpen => boosterPopupContainer.ActiveSelf;

    /// <summary>
    /// Builds the corner into <paramref name="corner"/> and the popup over <paramref name="root"/>.
    /// <paramref name="purchasePress"/> is the garage's one-press-buys-once guard;
    /// <paramref name="choiceChanged"/> tells the garage that a choice waits to be saved.
    /// </summary>
    internal BoosterScreens(MainMenuScreens main, RectTransform corner, RectTransform root, Func<int> tankIndex, Func<bool> purchasePress, Action choiceChanged)
    {
        this.main = main;
        this.tankIndex = tankIndex;
        this.purchasePress = purchasePress;
        this.choiceChanged = choiceChanged;
        var c = Ui.Center;

        // ---- the corner: the chosen card on a button, with its two badges ----
        var box = Ui.Fill(corner, "Garage Booster");
        garageBoosterContainer = box.GameObject;
        openBoosterPopupButton = Ui.SwatchButton(box, "Open Boosters", Ui.Left, new Vec2(132f, 150f), Swatch.Slate, null, SetActiveBoosterPopup, null, new Vec2(66f, 0f));
        garageBoosterIcon = Ui.CentredSprite(openBoosterPopupButton.Rect, "Icon", defaultBoosterIcon, c, new Vec2(96f, 120f), new Vec2(0f, 2f));
        var up = Ui.Solid(openBoosterPopupButton.Rect, "Upgrade Available", Swatch.Green.Face, Ui.TopRight, new Vec2(44f, 44f), new Vec2(-22f, -22f), 22f);
        up.Rect.Pivot = c;
        up.Rect.AnchoredPosition = new Vec2(-14f, -14f);
        var arrow = Ui.Icon(up.Rect, "Arrow", UiArt.ArrowRight, c, 30f);
        arrow.Transform.LocalAngle = 90f;
        garageBoosterUpgradeAvailableIcon = up;
        var fresh = Ui.Solid(openBoosterPopupButton.Rect, "New Available", Swatch.Red.Face, Ui.TopLeft, new Vec2(62f, 32f), Vec2.Zero, 12f);
        fresh.Rect.Pivot = c;
        fresh.Rect.AnchoredPosition = new Vec2(30f, -10f);
        fresh.Transform.LocalAngle = 12f;
        Ui.BigKey(fresh.Rect, "Text", "New", 20f, c, new Vec2(60f, 30f), new Vec2(0f, 1f));
        garageBoosterNewAvailableIcon = fresh;
        up.GameObject.SetActive(false);
        fresh.GameObject.SetActive(false);
        // the corner's button is not one of the screen buttons a popup takes away: the garage's
        // widgets are built after the controller collected those, and the popups cover it

        // ---- the popup ----
        var screen = Ui.Fill(root, "Booster Popup");
        boosterPopupContainer = screen.GameObject;
        Ui.Dim(screen, 0.75f);
        var panel = Ui.SwatchPanel(screen, "Window", c, new Vec2(860f, 540f), Swatch.Slate, new Vec2(0f, -44f), 34f);
        var header = Ui.SwatchPanel(panel, "Header", Ui.Top, new Vec2(500f, 84f), Swatch.Red, new Vec2(0f, 4f), 26f);
        boosterHeaderText = Ui.BigText(header, "Title", "", 42f, c, new Vec2(480f, 80f), new Vec2(0f, 3f), Color.FromHex("#FFE066"));
        boosterBackToGarage = Ui.RoundButton(panel, "Back", Ui.TopRight, 80f, Swatch.Blue, crossIcon, SetDeactiveBoosterPopup, new Vec2(-8f, -8f));
        // the icon keeps the button's own size: the cross and the tick are drawn for it
        boosterBackButtonIcon = boosterBackToGarage.Rect.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;

        // the chosen booster in detail, on the left
        var well = Ui.Panel(panel, "Detail", 300, 410, PanelStyle.Well, Ui.Left, new Vec2(176f, -22f));
        well.Rect.Pivot = c;
        boosterPopupBoosterIcon = Ui.CentredSprite(well.Rect, "Big Card", defaultBoosterIcon, c, new Vec2(240f, 300f), new Vec2(0f, 40f));
        boosterPopupBoosterName = Ui.BigText(well.Rect, "Name", "", 36f, Ui.Bottom, new Vec2(280f, 56f), new Vec2(0f, 44f));

        // the card slots, one per booster a tank can carry
        int slots = 1;
        foreach (var t in Variables.tanks) slots = Math.Max(slots, t.boosters?.Length ?? 0);
        boosterItems = new BoosterItem[slots];
        const float slotsX = 170f;
        for (int i = 0; i < slots; i++)
        {
            float x = slotsX + (i - (slots - 1) / 2f) * SlotSpacing;
            boosterItems[i] = BoosterItem.Create(panel, "Booster Item " + i, c, new Vec2(x, 62f), SetSelectedBooster);
            boosterItems[i].Rect.GameObject.SetActive(false);
        }

        // the upgrade area under the slots: one of three labels, or the two ways to level up
        boosterLevelUpText = Ui.BigKey(panel, "Level Up Text", "LevelUp", 34f, c, new Vec2(480f, 44f), new Vec2(slotsX, -98f), Color.FromHex("#9BF06A"));
        boosterUnlockText = Ui.BigKey(panel, "Unlock Text", "CollectToUnlock", 30f, c, new Vec2(480f, 60f), new Vec2(slotsX, -150f), Color.FromHex("#D8E4F2"));
        boosterUpgradeText = Ui.BigKey(panel, "Upgrade Text", "CollectMoreToLevelUp", 30f, c, new Vec2(480f, 60f), new Vec2(slotsX, -150f), Color.FromHex("#D8E4F2"));
        boosterFullyUpgradedText = Ui.BigKey(panel, "Fully Upgraded Text", "CardFullyUpgraded", 30f, c, new Vec2(480f, 60f), new Vec2(slotsX, -150f), Color.FromHex("#FFE066"));
        boosterUpgradeCoins = Ui.SwatchButton(panel, "Upgrade Coins", c, new Vec2(220f, 90f), Swatch.Green, null, BuyBoosterCoins, null, new Vec2(slotsX - 120f, -172f));
        boosterUpgradeCoins.ClickOnSubmit = true;
        Ui.CentredSprite(boosterUpgradeCoins.Rect, "Coin", UiArt.MenuCoin, Ui.Left, new Vec2(52f, 52f), new Vec2(44f, 2f));
        boosterUpgradeCoinsText = Ui.BigText(boosterUpgradeCoins.Rect, "Price", "0", 40f, c, new Vec2(140f, 80f), new Vec2(30f, 2f), Color.FromHex("#FFE066"));
        boosterUpgradeVideoAd = Ui.SwatchButton(panel, "Upgrade Video", c, new Vec2(220f, 90f), Swatch.Blue, "Free", BuyBoosterVideoAd, UiArt.Video, new Vec2(slotsX + 120f, -172f), 38f);

        screen.GameObject.SetActive(false);
    }

    private void Sound(string name) => AudioMap.PlayClipAt(main.audioMap, name, Vec3.Zero, main.audioMap?.uiMixerGroup);

    // ------------------------------------------------------------------ the garage corner

    /// <summary>
    /// The corner for the tank in view: its chosen booster's card (the first booster it has cards
    /// of when the choice has none, else the default icon) and the badges, which only an owned
    /// tank shows. A tank that carries no boosters has no corner.
    /// </summary>
    public void SetTankBooster()
    {
        var tank = CurrentTank;
        var sel = PlayerDataManager.GetSelectedBooster(tank);
        garageBoosterContainer.SetActive(currentBoosters.Length > 0);
        if (sel.type != BoosterGameplayType.None && sel.Count > 0)
        {
            garageBoosterIcon.Sprite = sel.card;
        }
        else
        {
            garageBoosterIcon.Sprite = defaultBoosterIcon;
            foreach (var b in currentBoosters)
            {
                if (b.Count <= 0) continue;
                if (PlayerDataManager.SetSelectedBooster(tank, b.id!)) choiceChanged();
                garageBoosterIcon.Sprite = b.card;
                break;
            }
        }
        garageBoosterIcon.SetNativeSize();

        bool unlocked = !PlayerDataManager.IsTankLocked(tank);
        bool upgrade = false, fresh = false;
        foreach (var b in currentBoosters)
        {
            if (Variables.CanUpgradeBooster(b)) upgrade = true;
            if (!string.IsNullOrEmpty(b.id) && !PlayerDataManager.GetBoosterSeen(b.id)) fresh = true;
        }
        garageBoosterUpgradeAvailableIcon.GameObject.SetActive(unlocked && upgrade);
        garageBoosterNewAvailableIcon.GameObject.SetActive(unlocked && fresh);
        // arm the garage's vehicle with the choice as read above (a chosen saw shows on its mount)
        if (main.GarageScreen is { } garage && tankIndex() is int i && i >= 0 && i < garage.tanks.Length
            && garage.tanks[i] is { IsDestroyed: false } vehicle)
            Session.TankGame.SetTankBooster(vehicle, sel);
    }

    /// <summary>The boosters of the tank in view read again from the player data.</summary>
    public void RefreshBoosters() => currentBoosters = PlayerDataManager.GetTankBoosters(CurrentTank);

    // ------------------------------------------------------------------ the popup

    /// <summary>Opens the popup on the tank's boosters; the back key closes it. It does not pop in.</summary>
    public void SetActiveBoosterPopup()
    {
        if (IsOpen || currentBoosters.Length == 0) return;
        var tank = CurrentTank;
        Menu.SetNonPopupButtonsActive(false);
        boosterPopupContainer.SetActive(true);
        boosterBackButtonIcon.Sprite = crossIcon;
        boosterHeaderText.Key = tank.name + "Boosters";
        selectedBoosterId = PlayerDataManager.GetSelectedBoosterId(tank);

        int slot = 0;
        foreach (var b in currentBoosters)
        {
            if (b.type == BoosterGameplayType.None || slot >= boosterItems.Length) continue;
            if (string.IsNullOrEmpty(selectedBoosterId)) SetSelectedBooster(b.id!);
            var item = boosterItems[slot++];
            SetBooster(item, b, !PlayerDataManager.GetBoosterSeen(b.id!));
            item.Group.Alpha = b.Count > 0 ? 1f : 0.5f;
        }
        for (; slot < boosterItems.Length; slot++) boosterItems[slot].Rect.GameObject.SetActive(false);
        if (!string.IsNullOrEmpty(selectedBoosterId)) SetSelectedBooster(selectedBoosterId);
        Menu.backButtonAction.Push(SetDeactiveBoosterPopup);
    }

    /// <summary>The close button or the back key.</summary>
    public void SetDeactiveBoosterPopup()
    {
        if (!IsOpen) return;
        Menu.SetNonPopupButtonsActive(true);
        boosterPopupContainer.SetActive(false);
        // closed by its button: its back-key entry goes with it
        Menu.Screens.DropBackAction(SetDeactiveBoosterPopup);
    }

    /// <summary>
    /// A card's click: shows booster <paramref name="id"/> in detail, marks it seen and, when the
    /// player has its cards and owns the tank, makes it the tank's booster.
    /// </summary>
    public void SetSelectedBooster(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var tank = CurrentTank;
        selectedBoosterId = id;
        if (PlayerDataManager.SetSelectedBooster(tank, id))
        {
            choiceChanged();
            boosterBackButtonIcon.Sprite = checkmarkIcon;
        }
        var b = PlayerDataManager.GetBooster(id);
        boosterPopupBoosterName.Key = b.shortName;
        boosterUpgradeCoinsText.SetNumber(Variables.GetBoosterLevelUpPriceForNextLevel(b.Level));
        boosterPopupBoosterIcon.Sprite = b.bigCard;
        boosterPopupBoosterIcon.SetNativeSize();
        foreach (var item in boosterItems)
        {
            bool shown = item.id == id;
            item.selected.Enabled = shown;
            if (!shown) continue;
            SetBooster(item, b, false);
            if (!PlayerDataManager.GetBoosterSeen(id))
            {
                PlayerDataManager.SetBoosterSeen(id, true);
                choiceChanged();
            }
        }
        RefreshBoosters();
        SetTankBooster();
    }

    /// <summary>Fills one card slot from <paramref name="b"/>, and the upgrade area for that booster.</summary>
    public void SetBooster(BoosterItem item, Booster b, bool isNew = false)
    {
        item.Rect.GameObject.SetActive(true);
        item.SetBooster(b, b.id == selectedBoosterId, 0, isNew);
        bool l = PlayerDataManager.CanLevelUpBooster(b.id ?? "");
        boosterLevelUpText.GameObject.SetActive(l);
        boosterUpgradeCoins.GameObject.SetActive(l);
        boosterUpgradeVideoAd.GameObject.SetActive(l && b.Level < VideoLevelLimit);
        boosterUnlockText.GameObject.SetActive(b.Count == 0);
        boosterUpgradeText.GameObject.SetActive(b.Count > 0 && !l && !b.MaxLevel);
        boosterFullyUpgradedText.GameObject.SetActive(b.MaxLevel);
    }

    /// <summary>
    /// Buys the shown booster's next level for coins (the coins and the level go together, in one
    /// save); too few coins open the out-of-coins popup. One press buys once.
    /// </summary>
    public void BuyBoosterCoins()
    {
        string id = selectedBoosterId;
        if (string.IsNullOrEmpty(id) || !PlayerDataManager.CanLevelUpBooster(id)) return;
        if (!purchasePress()) return;
        if (!PlayerDataManager.BuyBooster(id))
        {
            main.SetActiveOutOfCoins();
            return;
        }
        Sound("upgradeBooster");
        Sound("purchase");
        Menu.SetTotalCoinsActive(true);
        RefreshBoosters();
        SetSelectedBooster(id);
    }

    /// <summary>Levels the shown booster up after a rewarded video; a video not watched to the end changes nothing.</summary>
    public void BuyBoosterVideoAd()
    {
        string id = selectedBoosterId;
        if (string.IsNullOrEmpty(id) || !AdsManager.VideoAdAvailable(VideoAdPlacement.BoosterUpgrade)) return;
        var before = PlayerDataManager.GetBooster(id);
        if (!PlayerDataManager.CanLevelUpBooster(id) || before.Level >= VideoLevelLimit) return;
        if (!purchasePress()) return;
        AdsManager.ShowVideoAd(VideoAdPlacement.BoosterUpgrade, watched =>
        {
            // the level is checked again: the video's answer may come after another level-up
            if (!watched || !PlayerDataManager.CanLevelUpBooster(id) || PlayerDataManager.GetBoosterLevel(id) != before.Level) return;
            Sound("upgradeBooster");
            TankAnalytics.BoughtWithVideoAd("Upgrade " + id);
            var b = PlayerDataManager.GetBooster(id);
            TankAnalytics.BoosterUpgraded(b.id!, b.NextLevelCount - b.ThisLevelCount);
            PlayerDataManager.AddBoosterLevel(id);
            TankPrefs.Save(SaveMoment.Purchase);
            RefreshBoosters();
            if (IsOpen) SetSelectedBooster(id);
            else SetTankBooster();
        });
    }

    /// <summary>The drive keys (one step per press) move the detail to the neighbouring card.</summary>
    internal void Step(int direction)
    {
        if (!IsOpen || direction == 0) return;
        int at = -1, shown = 0;
        for (int i = 0; i < boosterItems.Length; i++)
        {
            if (!boosterItems[i].Rect.GameObject.ActiveSelf) continue;
            shown = i + 1;
            if (boosterItems[i].id == selectedBoosterId) at = i;
        }
        if (shown == 0) return;
        int next = Math.Clamp(at < 0 ? 0 : at + direction, 0, shown - 1);
        if (next != at) SetSelectedBooster(boosterItems[next].id);
    }
}
