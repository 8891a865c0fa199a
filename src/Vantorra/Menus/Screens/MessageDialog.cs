using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// A notice over the main menu's screens (the game service asks to be enabled, follow us): a
/// message and an OK button. While it shows, the main menu's buttons step aside.
/// </summary>
public sealed class MessageDialog
{
    private readonly MainMenuScreens main;
    private readonly bool hidesButtons;
    // the parts of the screen below that would show beside its own (a second title ribbon and back button)
    private readonly GameObject[] covers;
    private readonly bool[] coveredWasActive;

    public readonly GameObject container;

    /// <param name="hidesButtons">Whether the main menu's buttons go while it shows (else closing it takes its own back-key entry off).</param>
    /// <param name="covers">Parts of the screen it opens over that step aside while it shows (that screen's title ribbon and back button).</param>
    internal MessageDialog(MainMenuScreens main, RectTransform root, string name, string key, bool hidesButtons, string header = "Notice",
        (string name, string valueKey)? parameter = null, GameObject[]? covers = null)
    {
        this.main = main;
        this.hidesButtons = hidesButtons;
        this.covers = covers ?? Array.Empty<GameObject>();
        coveredWasActive = new bool[this.covers.Length];
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, name, header, new Vec2(640f, 420f), Hide);
        var body = Ui.DialogText(panel, key, 36f, new Vec2(560f, 170f), new Vec2(0f, 30f));
        if (parameter is var (pn, pk))
        {
            // the parameter is a text of the table too, set again in a new language
            void Fill() => body.SetParameter(pn, LocManager.Get(pk));
            Fill();
            Ui.OnLanguageChange(body.GameObject, Fill);
        }
        Ui.SwatchButton(panel, "Ok Button", c, new Vec2(240f, 96f), Swatch.Green, "Ok", Hide, pos: new Vec2(0f, -120f), textSize: 46f).ClickOnSubmit = true;
        container = screen.GameObject;
    }

    /// <summary>Whether it is open.</summary>
    public bool IsOpen => container.ActiveSelf;

    public void Show()
    {
        var screens = main.Menu.Screens;
        if (!IsOpen)
            for (int i = 0; i < covers.Length; i++)
            {
                coveredWasActive[i] = covers[i].ActiveSelf;
                covers[i].SetActive(false);
            }
        if (hidesButtons) screens.SetNonPopupButtonsActive(false);
        screens.PopPanel(container);
        screens.BackActions.Push(Hide);
    }

    public void Hide()
    {
        var screens = main.Menu.Screens;
        if (IsOpen)
            for (int i = 0; i < covers.Length; i++)
                if (coveredWasActive[i] && GameObject.IsAlive(covers[i])) covers[i].SetActive(true);
        if (hidesButtons)
        {
            screens.SetNonPopupButtonsActive(true);
            container.SetActive(false);
            return;
        }
        container.SetActive(false);
        // its OK button leaves its back-key entry on top; the back key took it off already
        screens.DropBackAction(Hide);
    }
}
