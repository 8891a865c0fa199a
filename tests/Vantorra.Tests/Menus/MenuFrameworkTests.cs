/*
 * Tests the rules that the menu screens share: staggered pop-in, dimming, popup counting, the back
 * stack, flying coins, drive buttons, the sound switch and localised labels. Each test gets a live
 * Menu from MenuFixture, over a fake session and video player, and moves time forward only with
 * Step. Many checks therefore sit just before and just after a moment worked out from an element's
 * delay. The popup count, the back stack and the coin pool are shared by the screens, so several
 * tests compare them before and after an action.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Showcase;

namespace Vantorra.Tests.Menus;

/// <summary>The rules every screen relies on: stagger, popup counting, the back stack, coins, controls.</summary>
public sealed class MenuFrameworkTests : MenuFixture
{
    /// <summary>
    /// The pop-in scales an element from 0 to 1, so one axis tells how far it has come.
    /// </summary>
    private static float Scale(Component c) => c.Transform.LocalScale.X;

    [Fact]
    public void The_first_screen_pops_in_element_by_element_after_each_ones_delay()
    {
        // With no screen open before it, this one has nothing to wait for and its delays count
        // from the first frame.
        Assert.Null(M.currentMenu);
        M.SetActiveGameMenu(GameMode.Adventure);
        var pause = M.Hud.pauseButton.GetComponent<AnimatedUIElement>()!;
        var booster = M.Hud.boosterButton.GetComponent<AnimatedUIElement>()!;
        // The check that follows needs a moment when the pause button has started and the booster
        // button has not, so their delays must lie more than 0.05 s apart.
        Assert.True(booster.delay > pause.delay + 0.05f);

        Step(pause.delay + 0.05f);
        Assert.True(Scale(M.Hud.pauseButton) > 0f);
        Assert.Equal(0f, Scale(M.Hud.boosterButton));
        Assert.Equal(0f, booster.Group.Alpha);

        Step(booster.delay + 0.4f);
        Assert.Equal(1f, Scale(M.Hud.pauseButton), 3);
        Assert.Equal(1f, Scale(M.Hud.boosterButton), 3);
        Assert.Equal(1f, booster.Group.Alpha, 3);
        Assert.Equal(M.Hud.container, M.currentMenu);
    }

    /// <summary>
    /// At a height of 720, the widths 960, 1280 and 1680 give windows of 4:3, 16:9 and 21:9, so a
    /// layer sized for only one shape would leave an edge bare.
    /// </summary>
    [Theory]
    [InlineData("revive", 1280)]
    [InlineData("revive", 960)]
    [InlineData("pause", 1680)]
    [InlineData("outofcoins", 1280)]
    [InlineData("gameover", 960)]
    [InlineData("promotion", 1280)]
    [InlineData("popup", 1280)]
    public void A_dimming_layer_covers_the_whole_window_from_its_first_frame_and_only_fades_in(string screen, int width)
    {
        // The window size is set before the screen is shown, so the layout is made for it from the
        // first frame.
        var overlay = Rt.GetSystem<Overlay>();
        overlay.ScreenWidth = width;
        overlay.ScreenHeight = 720;
        MenuPreview.Show(M, V, screen);
        Step(Frame);
        var dims = M.GameObject.GetComponentsInChildren<DimLayer>().Where(d => d.GameObject.ActiveInHierarchy).ToList();
        static float Alpha(DimLayer d)
        {
            var img = d.GameObject.GetComponent<Image>()!;
            // What the player sees is the image's own alpha times that of the groups above it;
            // either one alone could hide a jump.
            return img.Color.a * CanvasGroup.CombinedAlpha(img.Rect);
        }
        var seen = new List<(float alpha, ScreenRect rect)>[dims.Count];
        for (int i = 0; i < dims.Count; i++) seen[i] = new();
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < dims.Count; i++)
                seen[i].Add((Alpha(dims[i]), Graphic.ScreenBounds(RectTransform.Of(dims[i].GameObject), M.canvas)));
            Step(Frame);
        }
        // the dims of the screen that opened (the one it replaced fades away meanwhile)
        var opened = Enumerable.Range(0, dims.Count).Where(i => dims[i].GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(opened);
        foreach (int i in opened)
        {
            var frames = seen[i];
            for (int f = 0; f < frames.Count; f++)
            {
                var r = frames[f].rect;
                // The bounds must enclose the window in each frame, which fails if the layer grows
                // together with the popup.
                Assert.True(r.Left <= 0f && r.Top <= 0f && r.Right >= width && r.Bottom >= 720f, $"{screen}, frame {f}: the dim covers only {r}");
                if (f > 0) Assert.True(frames[f].alpha >= frames[f - 1].alpha - 1e-4f, $"{screen}, frame {f}: the dim went from {frames[f - 1].alpha} to {frames[f].alpha}");
            }
            // The first recorded frame must be below 60% of the final alpha, so a layer that
            // appears at full strength fails; the last frame must have reached it.
            Assert.True(frames[0].alpha < 0.6f * dims[i].alpha, $"{screen}: the dim starts at {frames[0].alpha} of {dims[i].alpha}");
            Assert.Equal(dims[i].alpha, frames[^1].alpha, 2);
        }
    }

    [Fact]
    public void A_new_screen_waits_until_the_old_one_has_shrunk_away()
    {
        M.SetActiveGameMenu(GameMode.Adventure);
        Step(1f);
        // The old screen is gone once its slowest element has shrunk: the longest delay plus 0.31
        // s. The steps below look 0.05 s before that moment and 0.05 s after it.
        float d = M.Hud.container.GetComponentsInChildren<AnimatedUIElement>(true).Max(e => e.delay) + 0.31f;

        // a screen change through the stack's pop-in (the pause screen itself stands at once)
        M.SetAllInactive();
        M.PauseScreen.container.SetActive(true);
        M.AnimateMenu(M.PauseScreen.container, false);
        Assert.Equal(M.PauseScreen.container, M.currentMenu);
        // the old screen is shown again only to shrink away
        Assert.True(M.Hud.container.ActiveSelf);
        Step(d - 0.05f);
        Assert.True(M.Hud.container.ActiveSelf);
        // The new screen is active but still at scale zero, because its pop-in waits for the old
        // one to leave.
        Assert.Equal(0f, Scale(M.PauseScreen.resumeButton));

        Step(0.1f);
        Assert.False(M.Hud.container.ActiveSelf);
        // put back to full size for its next showing
        Assert.Equal(1f, Scale(M.Hud.pauseButton), 3);
        // The resume button's own delay starts only now, so it gets a full second to reach its
        // size.
        Step(1f);
        Assert.Equal(1f, Scale(M.PauseScreen.resumeButton), 3);
        Assert.True(M.PauseScreen.container.ActiveSelf);
    }

    [Fact]
    public void Nested_popups_hide_the_screen_buttons_once_and_the_last_to_close_restores_exactly_those_shown()
    {
        M.SetActivePauseMenu();
        Step(1f);
        // Hidden by hand before a popup opens. If closing popups switched on all the buttons, this
        // one would wrongly return at the end.
        M.PauseScreen.soundButton.GameObject.SetActive(false);

        M.SetActiveOutOfCoins();
        Assert.Equal(1, M.popupCount);
        Assert.False(M.PauseScreen.resumeButton.GameObject.ActiveSelf);
        // popup buttons are not screen buttons
        Assert.True(M.OutOfCoinsPopup.okButton.GameObject.ActiveSelf);

        M.SetActivePopup("x");
        Assert.Equal(2, M.popupCount);
        M.SetDeactivePopup();
        Assert.Equal(1, M.popupCount);
        // One popup is still open, so closing the inner one must not bring the buttons back.
        Assert.False(M.PauseScreen.resumeButton.GameObject.ActiveSelf);

        M.SetDeactiveOutOfCoins();
        Assert.Equal(0, M.popupCount);
        Assert.True(M.PauseScreen.resumeButton.GameObject.ActiveSelf);
        Assert.True(M.PauseScreen.backToMainButton.GameObject.ActiveSelf);
        Assert.False(M.PauseScreen.soundButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_closed_by_its_button_takes_its_back_entry_with_it()
    {
        // the popup's entry used to stay on the back stack: the next back key "closed" it again,
        // ran its after-action a second time and took the count below zero
        M.SetActivePauseMenu();
        Step(1f);
        // The pause screen has an entry of its own on the stack, so the popup's entry is measured
        // against this count and not against zero.
        int before = M.backButtonAction.Count;
        // Counts how often the popup's after-action runs; it must still be 1 once the back key has
        // been used.
        int after = 0;
        M.SetActivePopup("hello", () => after++);
        Step(1f);
        Assert.Equal("hello", M.MessagePopup.text.Text);
        Assert.Equal(before + 1, M.backButtonAction.Count);
        Click(M.MessagePopup.backButton);
        Assert.Equal(1, after);
        Assert.Equal(0, M.popupCount);
        Assert.Equal(before, M.backButtonAction.Count);
        Assert.True(M.PauseScreen.resumeButton.GameObject.ActiveSelf);
        Assert.False(M.MessagePopup.container.ActiveSelf);

        // the back key now reaches the pause screen's own entry: the game resumes
        Back();
        Step(1f);
        Assert.Equal(1, after);
        Assert.Equal(0, M.popupCount);
        // Had the popup's entry stayed on the stack, this Back would have used that one up and
        // left the pause screen open.
        Assert.False(M.PauseScreen.container.ActiveSelf);
    }

    [Fact]
    public void Back_key_runs_the_top_action_and_an_empty_stack_does_nothing()
    {
        var ran = new List<string>();
        M.backButtonAction.Push(() => ran.Add("a"));
        M.backButtonAction.Push(() => ran.Add("b"));
        Back();
        Back();
        // The third press finds the stack empty. The two before it ran the actions last in, first
        // out, and took each off.
        Back();
        Assert.Equal(new[] { "b", "a" }, ran);
        Assert.Empty(M.backButtonAction);
    }

    [Fact]
    public void Hiding_everything_twice_is_harmless_and_keeps_popups_stack_and_count()
    {
        M.SetActiveGameMenu(GameMode.Adventure);
        M.SetActiveOutOfCoins();
        // Taken with the popup open, so its back entry is part of what hiding the screens must
        // leave alone.
        int stack = M.backButtonAction.Count;
        M.SetAllInactive();
        M.SetAllInactive();
        Step(0.5f);
        Assert.False(M.Hud.container.ActiveSelf);
        Assert.False(M.totalCoinsContainer.ActiveSelf);
        // SetAllInactive hides screens and the coin counter but leaves popups open, which is why
        // the count and the stack have to stay as they are.
        Assert.True(M.OutOfCoinsPopup.container.ActiveSelf);
        Assert.Equal(stack, M.backButtonAction.Count);
        Assert.Equal(1, M.popupCount);
        Assert.Equal(0, Rt.ExceptionCount);
    }

    [Fact]
    public void Fewer_coins_than_one_coin_is_worth_launch_nothing()
    {
        SetCoins(300);
        M.SetTotalCoinsActive(true);
        // An amount of 4 with coins worth 5 each makes no whole coin, so nothing flies and the
        // counter holds nothing back.
        M.AnimateCoins(new Vec2(600f, 300f), 4, 5);
        Step(0.2f);
        Assert.Empty(M.animatedCoinsInFlight);
        Assert.Equal(0, M.decreasedFromTotal);
        Assert.Equal("300", M.totalCoinsText.Text);
    }

    [Fact]
    public void With_four_pooled_coins_ten_coins_ride_on_four_and_all_reach_the_counter()
    {
        // Cuts the pool down to four, so that ten coins need more images than there are.
        M.animatedCoins.RemoveRange(4, M.animatedCoins.Count - 4);
        SetCoins(510);
        M.SetTotalCoinsActive(true);
        M.AnimateCoins(new Vec2(600f, 300f), 10, 1);
        // Each flying coin carries a value, and the first takes what the pool cannot cover: 10 - 3
        // = 7, then 1, 1 and 1. The sum stays 10, so no coin is lost.
        Assert.Equal(new[] { 7, 1, 1, 1 }, M.animatedCoinsInFlight.Select(c => c.value));
        Assert.Empty(M.animatedCoins);
        Step(0.05f);
        // the counter shows the total without the coins still in flight
        Assert.Equal("500", M.totalCoinsText.Text);

        Step(0.5f);
        // The last in the list is checked because it shows that all four have set out by now.
        var c = M.animatedCoinsInFlight[^1];
        Assert.True(c.image.GameObject.ActiveSelf);

        Step(1.5f);
        Assert.Empty(M.animatedCoinsInFlight);
        // Coins that land go back to the pool with their images off, ready for the next flight;
        // decreasedFromTotal returns to 0, so the counter shows the full 510.
        Assert.Equal(4, M.animatedCoins.Count);
        Assert.Equal(0, M.decreasedFromTotal);
        Assert.Equal("510", M.totalCoinsText.Text);
        Assert.All(M.animatedCoins, k => Assert.False(k.image.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_coin_flies_from_its_start_to_the_counter()
    {
        var from = new Vec2(300f, 200f);
        var to = M.totalCoinsImage.Rect.CanvasPosition;
        M.AnimateCoins(from, 1);
        var path = M.animatedCoinsInFlight[0].spline;
        Assert.True(Vec2.Distance(path.At(0f), from) < 0.01f);
        Assert.True(Vec2.Distance(path.At(1f), to) < 0.01f);
        // Before it is halfway, the path must stand more than 50 units above its start on the Y
        // axis.
        Assert.True(path.At(0.4f).Y > from.Y + 50f);
    }

    /// <summary>
    /// The step is the total divided by 40 and rounded, but at least 1, so that a small total still
    /// counts up. The last case is 1340 / 40 = 33.5, which goes to the even 34.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(20, 1)]      // 0.5 rounds to 0, below 2 becomes 1
    [InlineData(60, 2)]      // 1.5 rounds to even 2
    [InlineData(100, 2)]     // 2.5 rounds to even 2
    [InlineData(140, 4)]     // 3.5 rounds to even 4
    [InlineData(1340, 34)]
    public void The_roll_counts_in_fortieths_rounded_half_to_even(int total, int step) => Assert.Equal(step, GameOverScreen.RollStep(total));

    [Fact]
    public void Drive_buttons_are_held_while_a_pressed_pointer_is_on_them_and_tapped_once_per_press()
    {
        M.SetActiveGameMenu(GameMode.Adventure);
        Step(1f);
        var b = Vantorra.Engine.Widgets.Graphic.ScreenBounds(M.Hud.buttonLeft.GetComponent<Vantorra.Engine.Widgets.RectTransform>()!, M.canvas);
        var on = new Vec2((b.Left + b.Right) * 0.5f, (b.Top + b.Bottom) * 0.5f);
        // Screen Y grows downwards, so taking 120 from the top edge puts this point above the
        // button.
        var off = new Vec2(on.X, b.Top - 120f);

        // mouse hovering without a press does not drive
        Rt.Input.SetPointer(on, false);
        Step(0.05f);
        Assert.False(M.Hud.buttonLeft.IsDown());

        // pressed elsewhere, slid on: held, but no tap
        Rt.Input.SetPointer(off, false);
        Step(0.05f);
        Rt.Input.SetPointer(off, true);
        Step(0.05f);
        Rt.Input.SetPointer(on, true);
        Step(0.05f);
        Assert.True(M.Hud.buttonLeft.IsDown());
        // Being held depends on where the pressed pointer is now, a tap on where the press began.
        // Sliding on therefore drives without tapping.
        Assert.False(M.Hud.buttonLeft.IsTriggered());
        Rt.Input.SetPointer(off, true);
        Step(0.05f);
        Assert.False(M.Hud.buttonLeft.IsDown());
        Rt.Input.SetPointer(off, false);
        Step(0.05f);

        // a press on it: held and one tap
        Rt.Input.SetPointer(on, false);
        Step(0.05f);
        Rt.Input.SetPointer(on, true);
        Step(0.05f);
        Assert.True(M.Hud.buttonLeft.IsDown());
        Assert.True(M.Hud.buttonLeft.IsTriggered());
        // Reading the tap uses it up: no time passes between the two calls, yet the second one is
        // false. Code that needs the answer twice must keep it.
        Assert.False(M.Hud.buttonLeft.IsTriggered());
        Rt.Input.SetPointer(on, false);
        Step(0.05f);
        Assert.False(M.Hud.buttonLeft.IsDown());
        Assert.False(M.Hud.buttonRight.IsDown());
    }

    [Fact]
    public void Every_sound_icon_follows_the_one_switch_and_the_saved_setting()
    {
        // a second icon with its own art, as another screen draws it
        var other = Ui.Sprite(M.uiContainer, "Other Sound Icon", null, new Vec2(0.5f, 0.5f), new Vec2(10f, 10f));
        var sound = SoundSwitch.Of(Rt);
        // Follow sets the sprite at once, so the next line can check it without a step. Each icon
        // brings its own pair of sprites for on and off.
        sound.Follow(other, "other/on", "other/off");
        Assert.Equal("other/on", other.Sprite);

        sound.Toggle();
        Assert.Equal("other/off", other.Sprite);
        Assert.Equal(M.audioOffIcon, M.PauseScreen.soundIcon.Sprite);
        // The default given here is 1, so reading 0 proves that the switch wrote the setting.
        Assert.Equal(0, TankPrefs.GetInt(PrefKeys.AudioOn, 1));

        // the setting written elsewhere and applied: every icon shows it
        TankPrefs.SetInt(PrefKeys.AudioOn, 1);
        // A setting written straight to the preferences reaches the icons and the mixer through
        // this call.
        sound.ApplySaved();
        Assert.Equal("other/on", other.Sprite);
        Assert.Equal(M.audioOnIcon, M.PauseScreen.soundIcon.Sprite);
        Assert.Equal(1f, Rt.GetSystem<AudioMixer>().ListenerVolume);

        // a destroyed icon drops out instead of being written to
        GameObject.Destroy(other.GameObject);
        // A step passes between the destroy and the toggle, so the switch meets an icon that is
        // already gone while the pause screen's icon must still change.
        Step(0.02f);
        sound.Toggle();
        Assert.Equal(M.audioOffIcon, M.PauseScreen.soundIcon.Sprite);
    }

    [Fact]
    public void The_sound_switch_mutes_everything_and_remembers_it()
    {
        var mixer = Rt.GetSystem<Vantorra.Engine.AudioMixer>();
        Assert.Equal(1f, mixer.ListenerVolume);
        M.SoundToggle();
        Assert.Equal(0f, mixer.ListenerVolume);
        // The default is the opposite of the expected value here and again after the second
        // toggle, so a setting that was never written fails both times.
        Assert.Equal(0, TankPrefs.GetInt(PrefKeys.AudioOn, 1));
        Assert.Equal(M.audioOffIcon, M.PauseScreen.soundIcon.Sprite);
        M.SoundToggle();
        Assert.Equal(1f, mixer.ListenerVolume);
        Assert.Equal(1, TankPrefs.GetInt(PrefKeys.AudioOn, 0));
        Assert.Equal(M.audioOnIcon, M.PauseScreen.soundIcon.Sprite);
    }

    [Fact]
    public void Every_screen_button_clicks_and_the_overlay_and_popup_buttons_are_not_hidden_by_popups()
    {
        // These are the buttons that an open popup hides. HUD, popup and revive buttons must stay
        // off the list, or a popup could take away the very button that closes it.
        var listed = M.nonPopupButtons.Select(e => e.button).ToHashSet();
        Assert.Contains(M.PauseScreen.resumeButton, listed);
        Assert.Contains(M.GameOverScreen.gameOverCustomizeButton, listed);
        Assert.DoesNotContain(M.Hud.pauseButton, listed);
        Assert.DoesNotContain(M.Hud.boosterButton, listed);
        Assert.DoesNotContain(M.OutOfCoinsPopup.okButton, listed);
        Assert.DoesNotContain(M.MessagePopup.backButton, listed);
        Assert.DoesNotContain(M.ReviveScreen.coinsButton, listed);
        M.SetActiveGameMenu(GameMode.Adventure);
        Step(1f);
        // The click goes through hit testing, so it also shows that nothing lies over the button;
        // the fake session counts the call that arrives.
        Click(M.Hud.boosterButton);
        Assert.Equal(1, Session.Boosters);
    }

    [Fact]
    public void The_stage_bar_glows_only_while_it_moves()
    {
        M.SetActiveGameMenu(GameMode.Adventure);
        // The bar moves a little towards its target with each call, so the value is set again in
        // each frame. After 30 frames it is still moving and glows.
        for (int i = 0; i < 30; i++) { M.SetStageProgressBar(0.5f); Step(Frame); }
        Assert.True(M.Hud.progressBarFillHighlight.Alpha > 0.1f);
        // Ten more seconds bring the fill to 0.5, and with the same calls still coming the glow
        // has to fade because the bar no longer moves.
        for (int i = 0; i < 600; i++) { M.SetStageProgressBar(0.5f); Step(Frame); }
        Assert.Equal(0.5f, M.Hud.progressBarFill.FillAmount, 2);
        Assert.True(M.Hud.progressBarFillHighlight.Alpha < 0.01f);
    }
}

/// <summary>
/// Checks how a Localize component, the parameters beside it and the Label on the same object work
/// together. Setting a parameter writes the label again at once, the placeholder stays visible
/// until its value is known, and an unknown key is shown as itself.
/// </summary>
public sealed class LocalizeTests : MenuFixture
{
    [Fact]
    public void A_localised_label_shows_its_table_text_with_only_its_first_parameter()
    {
        var go = new GameObject("Best");
        go.Transform.SetParent(M.uiContainer.Transform);
        var label = go.AddComponent<Vantorra.Engine.Widgets.Label>();
        var p = go.AddComponent<LocalizationParamsManager>();
        // The term is set before the component is added, so the label already has its text when
        // the next line reads it.
        var loc = new Localize { mTerm = "HighscoreWithAmount" };
        go.AddComponent(loc);
        Assert.Equal("最高分：{[SCORE]}", label.Text);

        p.SetParameterValue("SCORE", "300");
        Assert.Equal("最高分：300", label.Text);
        p.SetParameterValue("SCORE", "310");
        Assert.Equal("最高分：310", label.Text);
        // Setting SCORE a second time replaced its value; the list did not grow.
        Assert.Single(p._Params);

        // a second parameter is kept but never substituted
        loc.mTerm = "CoinReward";
        // SCORE still holds the first place, so AMOUNT comes second and its placeholder stays in
        // the text, although the new term needs only that one.
        p.SetParameterValue("AMOUNT", "50");
        Assert.Equal("{[AMOUNT]} 硬币奖励！", label.Text);

        // a missing key shows the key
        loc.mTerm = "NoSuchKey";
        // No parameter is set this time, so the new term is applied by calling OnLocalize
        // directly.
        loc.OnLocalize();
        Assert.Equal("NoSuchKey", label.Text);
    }
}
