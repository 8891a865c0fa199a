using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>The pause screen over a run: resume, back to the main menu, and the sound switch.</summary>
public sealed class PauseScreen
{
    private readonly Menu menu;

    public readonly GameObject container;
    public readonly Button resumeButton, backToMainButton, soundButton;
    /// <summary>The sound switch's icon, following the one switch.</summary>
    public readonly Image soundIcon;
    /// <summary>The panel with the title and the buttons.</summary>
    public readonly GameObject window;

    internal PauseScreen(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        var c = Ui.Container(ui, "Pause Menu");
        container = c.GameObject;
        Ui.Dim(c);
        var win = Ui.Window(c, "Window", 560, 400, "Paused", new Vec2(0f, 10f));
        window = win.GameObject;
        resumeButton = Ui.Animated(Ui.Button(win, "Resume", ButtonColor.Green, 320, 110, Ui.Center, new Vec2(0f, 20f), icon: UiArt.Play), 0.12f);
        resumeButton.ClickOnSubmit = true;
        backToMainButton = Ui.Animated(Ui.Button(win, "Home", ButtonColor.Orange, 140, 100, Ui.Center, new Vec2(-90f, -110f), icon: UiArt.Home), 0.18f);
        soundButton = Ui.Animated(Ui.Button(win, "Sound", ButtonColor.Blue, 140, 100, Ui.Center, new Vec2(90f, -110f), icon: UiArt.SoundOn), 0.24f);
        soundIcon = soundButton.Rect.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
    }

    /// <summary>The buttons' actions (after the controller's click sound).</summary>
    internal void Wire()
    {
        backToMainButton.OnClick.AddListener(BackToMain);
        resumeButton.OnClick.AddListener(Resume);
        soundButton.OnClick.AddListener(menu.SoundToggle);
    }

    /// <summary>The run's pause button: the adverts stop and the run's clock holds.</summary>
    public void Pause()
    {
        ADManager.ShowCustom(false);
        ADManager.ShowVideo(null, null, true);
        Show();
        PlayClock.Of(menu.Runtime).Pause();
    }

    public void Show()
    {
        menu.SetAllInactive();
        menu.SetTotalCoinsActive(false);
        // the panel stands, readable and pressable, on the frame of the press; it settles after
        menu.Screens.ShowAtOnce(container, window);
        menu.backButtonAction.Push(Resume);
        menu.SetGameAudioTo(-80f);
    }

    public void Resume()
    {
        menu.SetActiveGameMenu(PlayerDataManager.SelectedGameMode);
        PlayClock.Of(menu.Runtime).Resume();
    }

    public void BackToMain()
    {
        ADManager.ShowCustom(false);
        menu.session.Running = false;
        menu.session.ReloadGame(() => menu.SetActiveMainMenu());
        MusicManager.CrossFadeToMenu(3f, true);
        TankPrefs.Save(SaveMoment.RunEnd);
    }
}
