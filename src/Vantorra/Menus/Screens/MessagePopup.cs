using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>The generic message popup with its OK button; an action may follow its closing.</summary>
public sealed class MessagePopup
{
    private readonly Menu menu;

    public readonly GameObject container;
    public readonly Label text;
    public readonly Button backButton;
    /// <summary>Runs when the popup closes.</summary>
    public Action? after;

    internal MessagePopup(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        var c = Ui.Popup(ui, "Popup");
        container = c.GameObject;
        var panel = Ui.Panel(c, "Window", 620, 330, PanelStyle.Window, Ui.Center);
        panel.Rect.Pivot = Ui.Center;
        Ui.Animated(panel.Rect, 0.02f);
        text = Ui.Text(panel.Rect, "Text", "", 32f, Ui.Center, new Vec2(540f, 160f), new Vec2(0f, 48f));
        backButton = Ui.Animated(Ui.Button(panel.Rect, "Ok", ButtonColor.Green, 240, 96, Ui.Bottom, new Vec2(0f, 40f), caption: "Ok", captionIsKey: true, captionSize: 40f), 0.1f);
        backButton.ClickOnSubmit = true;
        container.SetActive(false);
    }

    internal void Wire() => backButton.OnClick.AddListener(Hide);

    public void Show(string message, Action? after = null)
    {
        // long messages are broken into lines here (the text boxes do not wrap on every host)
        text.Text = message.Contains('\n') ? message : Ui.Lines(message, 16, text.FontSize, text.Rect.Rect.Width);
        menu.Screens.OpenPopup(container, Hide);
        this.after = after;
    }

    public void Hide()
    {
        menu.Screens.ClosePopup(container);
        after?.Invoke();
    }
}
