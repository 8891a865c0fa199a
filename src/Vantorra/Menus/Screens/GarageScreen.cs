using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;
using Vantorra.Vehicles;
using Vantorra.Vehicles.Art;

namespace Vantorra.Menus;

/// <summary>The garage: the selected tank on its plate and the way into a run.</summary>
public sealed class GarageScreen
{
    private readonly MainMenuScreens main;

    public readonly GameObject container;
    public readonly Image tankImage;
    public readonly Label tankName;

    internal GarageScreen(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var screen = Ui.Fill(root, "Garage");
        var title = Ui.SwatchPanel(screen, "Title", new Vec2(0.5f, 1f), new Vec2(360f, 96f), Swatch.Red, new Vec2(0f, -70f), 28f);
        Ui.BigKey(title, "Label", "Garage", 56f, c, new Vec2(340f, 90f), new Vec2(0f, 3f));
        var panel = Ui.SwatchPanel(screen, "Panel", c, new Vec2(700f, 380f), Swatch.Slate, new Vec2(0f, 10f), 36f);
        var floor = Ui.CentredNode(panel, "Floor", new Vec2(0.5f, 0f), new Vec2(620f, 40f), new Vec2(0f, 104f));
        Ui.Layer(floor, "Plate", Color.FromHex("#4C5A7A"), 18f);
        tankImage = Ui.CentredSprite(panel, "Tank", UiArt.Emblem, c, new Vec2(420f, 250f), new Vec2(0f, 40f));
        tankName = Ui.BigText(panel, "Tank Name", "", 50f, new Vec2(0.5f, 0f), new Vec2(600f, 70f), new Vec2(0f, 50f), Color.FromHex("#FFE066"));
        Ui.SwatchButton(screen, "Play Button", new Vec2(0.5f, 0f), new Vec2(380f, 112f), Swatch.Green, "Go", Play, UiArt.MenuPlay, new Vec2(0f, 82f), 58f).ClickOnSubmit = true;
        Ui.RoundButton(screen, "Back Button", new Vec2(0f, 1f), 92f, Swatch.Red, UiArt.Back, main.SetActiveMainMenu, new Vec2(70f, -70f));
        screen.GameObject.SetActive(false);
        container = screen.GameObject;
    }

    private Variables Variables => main.variables;

    /// <summary>The selected tank as the garage shows it.</summary>
    public int Tank => Math.Clamp(PlayerDataManager.GetSelectedTank(), 0, Math.Max(0, Variables.tanks.Length - 1));

    public void Show()
    {
        main.Menu.ShowOnly(container);
        main.Menu.SetTotalCoinsActive(true);
        // the backdrop's camera keeps to the hills here too (a freshly loaded game scene would
        // otherwise show the ground from below)
        main.StartCameraDrift();
        if (Variables.tanks.Length > 0)
        {
            int index = Tank;
            var tank = Variables.tanks[index];
            TankTemplates.Register(tank, index);
            int skin = PlayerDataManager.GetSelectedSkin(tank);
            string preview = skin < tank.tankSkins.Length && !string.IsNullOrEmpty(tank.tankSkins[skin].uiPreview)
                ? tank.tankSkins[skin].uiPreview
                : TankArt.PreviewName(tank.id, skin);
            tankImage.Sprite = preview;
            var size = Engine.Rendering.ArtLibrary.SizeOf(preview);
            float h = 250f, w = size.Y > 0f ? h * size.X / size.Y : h;
            if (w > 560f) { h *= 560f / w; w = 560f; }
            tankImage.Rect.SizeDelta = new Vec2(w, h);
            tankName.Key = tank.name;
        }
        main.Menu.backButtonAction.Clear();
        main.Menu.backButtonAction.Push(main.SetActiveMainMenu);
    }

    /// <summary>
    /// The play button: a run starts behind the loading screen. A boss rush pays its entry price
    /// here, once per run, so that leaving the garage costs nothing.
    /// </summary>
    public void Play()
    {
        if (LoadingScreen.IsLoading) return;
        if (PlayerDataManager.SelectedGameMode == GameMode.BossRush && !PlayerDataManager.TakeCoins(Variables.bossRushCost))
        {
            main.SetActiveOutOfCoins();
            return;
        }
        var audioMap = main.audioMap;
        var src = AudioMap.PlayClipAt(audioMap, "tankIgnition", Vec3.Zero, audioMap?.uiMixerGroup);
        // the ignition keeps sounding through the reload of the game scene
        if (src is not null && !src.IsDestroyed) src.GameObject.Transform.SetParent(main.root.Transform, false);
        var level = Variables.levels[Math.Clamp(PlayerDataManager.GetSelectedLevel(), 0, Variables.levels.Count - 1)];
        TankAnalytics.Play(level.name, Variables.tanks.Length > 0 ? Variables.tanks[Tank].name : "");
        LoadingScreen.ReloadGame(() =>
        {
            main.Menu.SetAllInactive();
            LoadingScreen.OpenGameMenu?.Invoke(PlayerDataManager.SelectedGameMode);
            TankGame.Running = true;
        });
    }
}
