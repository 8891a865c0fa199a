using System.Collections;
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Menus;

/// <summary>
/// The wobbling easter egg icon: a swing of 30 degrees to a random side, then five ever shorter
/// and smaller swings back and forth, a rest of half a second, and again, in real time.
/// </summary>
public sealed class EasterEgg : Component
{
    /// <summary>Degrees of the first swing.</summary>
    public const float FirstAngle = 30f;
    /// <summary>Seconds of the first swing.</summary>
    public const float FirstDuration = 1f;
    /// <summary>Seconds of rest between two wobbles.</summary>
    public const float Rest = 0.5f;

    private RoutineHandle wobble;

    protected override void OnEnable() => wobble = StartRoutine(Wobble());

    protected override void OnDisable() => wobble.Stop();

    private IEnumerator Wobble()
    {
        while (true)
        {
            float duration = FirstDuration;
            float target = Runtime.Random.Range(0, 2) == 0 ? -FirstAngle : FirstAngle;
            float previous = Transform.LocalAngle;
            for (int i = 1; i <= 6; i++)
            {
                duration /= i;
                target = -target / i;
                float from = previous, to = from + MathUtil.DeltaAngle(from, target);
                for (float t = 0f; t < duration; t += Time.UnscaledDeltaTime)
                {
                    Transform.LocalAngle = from + (to - from) * Easing.Evaluate(Ease.InOutSine, t / duration);
                    yield return null;
                }
                Transform.LocalAngle = target;
                previous = target;
            }
            yield return Wait.Realtime(Rest);
        }
    }
}

/// <summary>
/// The easter egg's gift over the main menu: opening it plays the find sound, collecting it (the
/// button or the back key) grants the egg's coins, which fly to the counter five to a coin, and
/// the egg is gone until midnight.
/// </summary>
public sealed class EasterEggPopup
{
    /// <summary>Coins one flying coin stands for.</summary>
    public const int CoinsPerFlyingCoin = 5;

    private readonly MainMenuScreens main;

    public readonly GameObject easterEggPopup;
    public readonly Button collectEasterEggButton;
    public readonly Label amountText;
    private readonly Image gift;

    internal EasterEggPopup(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, "Easter Egg", "DailyEasterEgg", new Vec2(620f, 470f), back: null);
        easterEggPopup = screen.GameObject;
        Ui.Solid(panel, "Glow", new Color(1f, 0.86f, 0.35f, 0.55f), c, new Vec2(210f, 210f), new Vec2(0f, 44f), 105f);
        gift = Ui.CentredSprite(panel, "Gift", UiArt.Gift, c, new Vec2(180f, 180f), new Vec2(0f, 44f));
        Runtime.Current.Tweens.Scale(gift.GameObject, new Vec3(1.08f, 1.08f, 1f), 0.6f).SetEase(Ease.InOutSine).SetPingPong().SetIgnoreTimeScale();
        Ui.CentredSprite(panel, "Coin", UiArt.MenuCoin, c, new Vec2(54f, 54f), new Vec2(-50f, -88f));
        amountText = Ui.BigText(panel, "Amount", "+0", 46f, c, new Vec2(160f, 60f), new Vec2(30f, -86f), Color.FromHex("#FFE066"));
        collectEasterEggButton = Ui.SwatchButton(panel, "Collect Button", c, new Vec2(280f, 96f), Swatch.Green, "CollectButtonText", SetDeactiveEasterEgg, pos: new Vec2(0f, -176f), textSize: 46f);
        collectEasterEggButton.ClickOnSubmit = true;
    }

    private Menu Menu => main.Menu;

    public void SetActiveEasterEgg()
    {
        if (easterEggPopup.ActiveSelf) return;
        AudioMap.PlayClipAt(main.audioMap, "mineSpawn", Vec3.Zero, main.audioMap?.effectsMixerGroup);
        var screens = Menu.Screens;
        screens.SetNonPopupButtonsActive(false);
        easterEggPopup.SetActive(true);
        amountText.Text = "+" + Math.Max(0, main.variables.easterEggCoins).ToString(System.Globalization.CultureInfo.InvariantCulture);
        screens.PopPanel(easterEggPopup);
        screens.BackActions.Push(SetDeactiveEasterEgg);
    }

    /// <summary>Collects the egg (once: a second close finds the popup shut and does nothing).</summary>
    public void SetDeactiveEasterEgg()
    {
        if (!easterEggPopup.ActiveSelf) return;
        var screens = Menu.Screens;
        screens.SetNonPopupButtonsActive(true);
        easterEggPopup.SetActive(false);
        screens.DropBackAction(SetDeactiveEasterEgg);
        int amount = PlayerDataManager.CollectEasterEgg();
        if (amount > 0) Menu.AnimateCoins(gift.Rect, amount, CoinsPerFlyingCoin);
        main.RefreshEasterEgg();
        if (main.GarageScreen.container.ActiveSelf)
        {
            main.GarageScreen.UpdateUpgradeData(false);
            main.GarageScreen.CheckFreeUpgrade();
        }
    }
}
