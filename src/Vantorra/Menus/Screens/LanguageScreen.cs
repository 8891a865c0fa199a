using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Menus;

/// <summary>
/// The language choice, reached from the settings: one button per language, each named in its
/// own language, the picked one marked; confirm applies the pick at once and returns to the
/// settings, back returns without changing anything.
/// </summary>
public sealed class LanguageScreen
{
    private readonly MainMenuScreens main;
    private readonly GameObject[] marks;

    public readonly GameObject container;
    /// <summary>The language buttons, in the order of <see cref="LocManager.Languages"/>.</summary>
    public readonly Button[] choices;
    public readonly Button confirmButton;

    /// <summary>The language the marks show (the current one until the player picks another).</summary>
    public GameLanguage Picked { get; private set; }

    internal LanguageScreen(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, "Language Selection", "Language", new Vec2(560f, 520f), main.SetActiveSettingsMenu);
        var languages = LocManager.Languages;
        choices = new Button[languages.Length];
        marks = new GameObject[languages.Length];
        for (int i = 0; i < languages.Length; i++)
        {
            var language = languages[i];
            var b = Ui.SwatchButton(panel, "Choice " + LocManager.Code(language), c, new Vec2(420f, 100f), Swatch.Blue, "LanguageName",
                () => Pick(language), pos: new Vec2(0f, 110f - i * 124f), textSize: 44f);
            // each language is named in its own words, whichever language the game shows
            var name = b.Rect.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
            name.Localizer = FixedLanguageLocalizer.For(language);
            // the name stays clear of the mark on the right
            name.Rect.Place(c, new Vec2(300f, 100f), new Vec2(-30f, 2f));
            name.ShrinkToFit = true;
            choices[i] = b;
            marks[i] = Ui.CentredSprite(b.Rect, "Check", UiArt.MenuCheck, new Vec2(1f, 0.5f), new Vec2(64f, 64f), new Vec2(-48f, 0f)).GameObject;
        }
        confirmButton = Ui.SwatchButton(panel, "Confirm Button", c, new Vec2(300f, 92f), Swatch.Green, "Ok", Confirm, pos: new Vec2(0f, -190f), textSize: 44f);
        container = screen.GameObject;
        Mark(LocManager.Language);
    }

    public void Show()
    {
        Mark(LocManager.Language);
        main.Menu.ShowOnly(container);
        main.StartCameraDrift();
        main.Menu.backButtonAction.Clear();
        main.Menu.backButtonAction.Push(main.SetActiveSettingsMenu);
    }

    /// <summary>Marks a language as the one confirm will apply.</summary>
    public void Pick(GameLanguage language) => Mark(language);

    /// <summary>Applies the picked language to every screen at once, saves it and returns to the settings.</summary>
    public void Choose()
    {
        LanguageChoice.Choose(Picked);
        main.SetActiveSettingsMenu();
    }

    private void Confirm() => Choose();

    private void Mark(GameLanguage language)
    {
        Picked = language;
        var languages = LocManager.Languages;
        for (int i = 0; i < marks.Length; i++) marks[i].SetActive(languages[i] == language);
    }
}
