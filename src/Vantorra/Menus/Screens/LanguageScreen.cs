using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>The language choice, reached from the settings.</summary>
public sealed class LanguageScreen
{
    private readonly MainMenuScreens main;

    public readonly GameObject container;

    internal LanguageScreen(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, "Language Selection", "Language", new Vec2(560f, 330f), main.SetActiveSettingsMenu);
        var zh = Ui.SwatchButton(panel, "Chinese", c, new Vec2(420f, 110f), Swatch.Green, "LanguageName", Choose, pos: new Vec2(0f, -20f), textSize: 48f);
        Ui.CentredSprite(zh.Rect, "Check", UiArt.MenuCheck, new Vec2(1f, 0.5f), new Vec2(70f, 70f), new Vec2(-50f, 0f));
        container = screen.GameObject;
    }

    public void Show()
    {
        main.Menu.ShowOnly(container);
        main.StartCameraDrift();
        main.Menu.backButtonAction.Clear();
        main.Menu.backButtonAction.Push(main.SetActiveSettingsMenu);
    }

    /// <summary>Picks the game's language; the text table is Simplified Chinese, the one language shipped.</summary>
    public void Choose()
    {
        Localization.Current = LocManagerLocalizer.Instance;
        main.SetActiveSettingsMenu();
    }
}
