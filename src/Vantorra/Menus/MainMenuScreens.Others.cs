using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Vehicles;
using Vantorra.Vehicles.Art;

namespace Vantorra.Menus;

// The screens reached from the main menu: settings, language, quit, the game-service and social
// popups, and the garage with its play button.
public sealed partial class MainMenuScreens
{
    // ---- settings ----

    public void Settings() => SetActiveSettingsMenu();

    public void SetActiveSettingsMenu()
    {
        SetAllInactive();
        ShowScreen(settingsMenuContainer);
        cameraMoveRoutine = StartRoutine(CameraMove());
        SetTotalCoinsActive(false);
        AnimateMenu(settingsMenuContainer);
        bool signedIn = PlatformManager.SignedIn;
        googlePlayConnectText.SetActive(!signedIn);
        googlePlayDisconnectText.SetActive(signedIn);
        backButtonAction.Clear();
        backButtonAction.Push(SetActiveMainMenu);
    }

    public void SettingsBackToMain() => SetActiveMainMenu(true, true, -1);

    public void SetActiveLanguageSelection()
    {
        SetAllInactive();
        ShowScreen(languageSelectionContainer);
        cameraMoveRoutine = StartRoutine(CameraMove());
        backButtonAction.Clear();
        backButtonAction.Push(SetActiveSettingsMenu);
        AnimateMenu(languageSelectionContainer);
    }

    /// <summary>Picks the game's language; the text table is Simplified Chinese, the one language shipped.</summary>
    public void ChooseLanguage()
    {
        Engine.Widgets.Localization.Current = LocManagerLocalizer.Instance;
        SetActiveSettingsMenu();
    }

    public void HandleGooglePlaySigning()
    {
        if (PlatformManager.SignedIn)
        {
            googlePlayConnectText.SetActive(true);
            googlePlayDisconnectText.SetActive(false);
            PlatformManager.SignOut();
        }
        else
        {
            googlePlayConnectText.SetActive(false);
            googlePlayDisconnectText.SetActive(true);
            PlatformManager.ReconnectWithGooglePlay();
        }
        TankPrefs.Save();
        SetActiveMainMenu(true, true, -1);
    }

    public void Achievements()
    {
        if (PlatformManager.SignedIn) PlatformManager.Service.ShowAchievements();
        else SetActiveGameCenterPopup();
    }

    public void Leaderboards()
    {
        if (PlatformManager.SignedIn) PlatformManager.Service.ShowLeaderboards();
        else SetActiveGameCenterPopup();
    }

    public void SetActiveGameCenterPopup()
    {
        SetNonPopupButtonsActive(false);
        gameCenterPopup.SetActive(true);
        AnimateMenu(gameCenterPopup);
        backButtonAction.Push(SetDeactiveGameCenterPopup);
    }

    public void SetDeactiveGameCenterPopup()
    {
        SetNonPopupButtonsActive(true);
        gameCenterPopup.SetActive(false);
    }

    public void SetActiveFacebookPopup()
    {
        facebookContainer.SetActive(true);
        AnimateMenu(facebookContainer);
        backButtonAction.Push(SetDeactiveFacebookPopup);
    }

    public void SetDeactiveFacebookPopup()
    {
        facebookContainer.SetActive(false);
        if (backButtonAction.Count > 0) backButtonAction.Pop();
    }

    /// <summary>Sharing is not offered on this platform.</summary>
    public void Share() { }

    /// <summary>Popups over the main menu take its buttons away while they show.</summary>
    private void SetNonPopupButtonsActive(bool val)
    {
        popupCount += val ? -1 : 1;
        bool show = popupCount <= 0;
        if (mainMenuContainer.ActiveSelf) mainMenuButtonContainer.SetActive(show);
    }

    // ---- quit ----

    public void SetActiveQuitDialog()
    {
        if (mainMenuAnimation.IsRunning)
        {
            FinishMainMenuAnimation();
            backButtonAction.Push(SetActiveQuitDialog);
            return;
        }
        SetAllInactive();
        ShowScreen(quitDialog);
        AnimateMenu(quitDialog);
        backButtonAction.Clear();
        backButtonAction.Push(SetActiveMainMenu);
    }

    public void Quit()
    {
        TankPrefs.Save();
        Runtime.Quit();
    }

    // ---- garage ----

    /// <summary>The selected tank as the garage shows it.</summary>
    public int GarageTank => Math.Clamp(PlayerDataManager.GetSelectedTank(), 0, Math.Max(0, variables.tanks.Length - 1));

    public void SetActiveUpgradeMenu()
    {
        SetAllInactive();
        ShowScreen(upgradeMenuContainer);
        AnimateMenu(upgradeMenuContainer);
        SetTotalCoinsActive(true);
        // the backdrop's camera keeps to the hills here too (a freshly loaded game scene would
        // otherwise show the ground from below)
        cameraMoveRoutine = StartRoutine(CameraMove());
        if (variables.tanks.Length > 0)
        {
            int index = GarageTank;
            var tank = variables.tanks[index];
            TankTemplates.Register(tank, index);
            int skin = PlayerDataManager.GetSelectedSkin(tank);
            string preview = skin < tank.tankSkins.Length && !string.IsNullOrEmpty(tank.tankSkins[skin].uiPreview)
                ? tank.tankSkins[skin].uiPreview
                : TankArt.PreviewName(tank.id, skin);
            garageTankImage.Sprite = preview;
            var size = Engine.Rendering.ArtLibrary.SizeOf(preview);
            float h = 250f, w = size.Y > 0f ? h * size.X / size.Y : h;
            if (w > 560f) { h *= 560f / w; w = 560f; }
            garageTankImage.Rect.SizeDelta = new Vec2(w, h);
            garageTankName.Key = tank.name;
        }
        backButtonAction.Clear();
        backButtonAction.Push(SetActiveMainMenu);
    }

    /// <summary>
    /// The garage's play button: a run starts behind the loading screen. A boss rush pays its entry
    /// price here, once per run, so that leaving the garage costs nothing.
    /// </summary>
    public void Play()
    {
        if (LoadingScreen.IsLoading) return;
        if (PlayerDataManager.SelectedGameMode == GameMode.BossRush && !PlayerDataManager.TakeCoins(variables.bossRushCost))
        {
            SetActiveOutOfCoins();
            return;
        }
        var src = AudioMap.PlayClipAt(audioMap, "tankIgnition", Vec3.Zero, audioMap?.uiMixerGroup);
        // the ignition keeps sounding through the reload of the game scene
        if (src is not null && !src.IsDestroyed) src.GameObject.Transform.SetParent(Transform, false);
        var level = variables.levels[Math.Clamp(PlayerDataManager.GetSelectedLevel(), 0, variables.levels.Count - 1)];
        TankAnalytics.Play(level.name, variables.tanks.Length > 0 ? variables.tanks[GarageTank].name : "");
        LoadingScreen.ReloadGame(() =>
        {
            SetAllInactive();
            LoadingScreen.OpenGameMenu?.Invoke(PlayerDataManager.SelectedGameMode);
            TankGame.Running = true;
        });
    }

    /// <summary>Back to the main menu from a run that ended (or was left): the game scene reloads behind the cover.</summary>
    public void BackToMainFromRun()
    {
        TankGame.Running = false;
        LoadingScreen.ReloadGame(() => SetActiveMainMenu());
        MusicManager.CrossFadeToMenu(3f, true);
        TankPrefs.Save();
    }
}
