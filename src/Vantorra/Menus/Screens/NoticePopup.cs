using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// A notice with a title, a text and a back button (the disk is full, the network is needed). It
/// leaves the screen's own buttons where they are; the back key or its button closes it, and its
/// button takes its own back-key entry off, so the next back press does what the screen says.
/// </summary>
public sealed class NoticePopup
{
    private readonly Menu menu;

    public readonly GameObject container;
    public readonly Button backButton;
    public readonly Label title, text;

    internal NoticePopup(Menu menu, RectTransform ui, string name, string titleKey, string textKey)
    {
        this.menu = menu;
        var c = Ui.Popup(ui, name);
        container = c.GameObject;
        var win = Ui.Window(c, "Window", 660, 400, titleKey, new Vec2(0f, -10f));
        title = win.GetComponentInChildren<Label>(includeInactive: true)!;
        text = Ui.Text(win, "Text", "", 32f, Ui.Center, new Vec2(580f, 170f), new Vec2(0f, 30f));
        text.ShrinkToFit = true;
        void Fill() => text.Text = Ui.Lines(Common.LocManager.Get(textKey), 16, text.FontSize, 580f);
        Fill();
        Ui.OnLanguageChange(container, Fill);
        backButton = Ui.Animated(Ui.Button(win, "Back", ButtonColor.Green, 240, 96, Ui.Bottom, new Vec2(0f, 48f), caption: "Ok", captionIsKey: true, captionSize: 40f), 0.12f);
        backButton.ClickOnSubmit = true;
        container.SetActive(false);
    }

    internal void Wire() => backButton.OnClick.AddListener(Hide);

    public bool IsOpen => container.ActiveSelf;

    public void Show()
    {
        if (IsOpen) return;
        container.SetActive(true);
        menu.AnimateMenu(container, true);
        menu.backButtonAction.Push(Hide);
    }

    public void Hide()
    {
        if (!IsOpen) return;
        container.SetActive(false);
        menu.Screens.DropBackAction(Hide);
    }
}
