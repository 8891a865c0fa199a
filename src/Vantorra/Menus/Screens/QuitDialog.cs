/*
 * Asks whether to close the game and carries out the answer: "No" goes back to the main menu,
 * "Yes" saves and quits. Show puts the dialog up alone and points the back key at the main menu.
 */
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Menus;

/// <summary>The question before the game closes, reached by the back key from the main menu.</summary>
public sealed class QuitDialog
{
    private readonly MainMenuScreens main;

    public readonly GameObject container;

    internal QuitDialog(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, "Quit Dialog", "Quit", new Vec2(640f, 400f), null);
        var q = Ui.BigKey(panel, "Question", "QuitPopupHeader", 46f, c, new Vec2(580f, 100f), new Vec2(0f, 40f), Color.White);
        Ui.DarkText(q);
        Ui.SwatchButton(panel, "Quit Button", c, new Vec2(230f, 100f), Swatch.Red, "Yes", Quit, pos: new Vec2(-135f, -100f), textSize: 50f);
        Ui.SwatchButton(panel, "Back To Main Button", c, new Vec2(230f, 100f), Swatch.Green, "No", main.SetActiveMainMenu, pos: new Vec2(135f, -100f), textSize: 50f);
        container = screen.GameObject;
    }

    public void Show()
    {
        // A back press during the intro only finishes the intro. Show is pushed again so that the
        // next press asks the question; without it that press would not lead here.
        if (main.IntroRunning)
        {
            main.FinishMainMenuAnimation();
            main.Menu.backButtonAction.Push(Show);
            return;
        }
        main.Menu.ShowOnly(container);
        main.Menu.backButtonAction.Clear();
        main.Menu.backButtonAction.Push(main.SetActiveMainMenu);
    }

    public void Quit()
    {
        // Saved first, because Quit ends the game.
        TankPrefs.Save(SaveMoment.LeavingGame);
        main.Runtime.Quit();
    }
}
