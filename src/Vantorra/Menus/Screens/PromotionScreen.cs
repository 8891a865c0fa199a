/*
 * Builds the promotion screen and runs it from opening to leaving. Show fills the badge, name and
 * bar either from the current rating or, in Adventure, from the experience and rank list held by
 * the game over screen, so those must be set before it is called. It then starts two routines, one
 * turning the shine and one playing the fanfare. BackToMain and Customize both go through Leave,
 * which ends the run, before they open the next menu, ask for an advert and save.
 */
using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>The promotion screen after a run that reached a new rank (or arena league): the badge, its shine and fanfare.</summary>
public sealed class PromotionScreen
{
    private readonly Menu menu;
    /// <summary>
    /// Looked up through the menu at each use, so this screen can be built before the game over
    /// screen exists.
    /// </summary>
    private GameOverScreen GameOver => menu.GameOverScreen;

    public GameObject promotionContainer = null!;
    public Button promotionBackToMainButton = null!, promotionCustomizeButton = null!;
    public Label promotionRankText = null!;
    public Image promotionPrevRank = null!, promotionNextRank = null!, promotionXpBarFill = null!, newRank = null!;
    public RectTransform promotionXpIndicator = null!;
    public GameObject promotionXpContainer = null!, newRankShine = null!;

    /// <summary>
    /// Handle of the shine's endless routine, set by Show; Leave needs it to stop the loop.
    /// </summary>
    public RoutineHandle rankAnimationRoutine;

    private static Color C(string hex) => Color.FromHex(hex);

    internal PromotionScreen(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        var c = Ui.Container(ui, "Promotion");
        promotionContainer = c.GameObject;
        Ui.Dim(c, 0.5f);
        var win = Ui.Window(c, "Window", 760, 600, "Promotion", new Vec2(0f, -30f));
        var shine = Ui.Animated(Ui.Icon(win, "Shine", UiArt.Shine, Ui.Top, 400f, new Vec2(0f, -150f)), 0.1f);
        newRankShine = shine.GameObject;
        newRank = Ui.Animated(Ui.Icon(win, "Badge", UiArt.Star, Ui.Top, 200f, new Vec2(0f, -150f)), 0.14f, 0.8f);
        promotionRankText = Ui.Animated(Ui.Text(win, "Rank Name", "", 50f, Ui.Top, new Vec2(520f, 64f), new Vec2(0f, -262f), C("#FFD54A")), 0.2f);
        var xp = Ui.Node(win, "XP", Ui.Top, new Vec2(600f, 80f), new Vec2(0f, -340f));
        Ui.Animated(xp, 0.24f);
        promotionXpContainer = xp.GameObject;
        promotionPrevRank = Ui.Icon(xp, "Prev Rank", UiArt.Star, Ui.Left, 64f, new Vec2(36f, 0f));
        promotionNextRank = Ui.Icon(xp, "Next Rank", UiArt.Star, Ui.Right, 64f, new Vec2(-36f, 0f));
        var (fill, marker) = Ui.Bar(xp, "Bar", 430, 32, Ui.Center, Vec2.Zero, C("#FFC93C"));
        promotionXpBarFill = fill;
        promotionXpIndicator = marker;
        promotionBackToMainButton = Ui.Animated(Ui.Button(win, "Home", ButtonColor.Orange, 150, 100, Ui.Bottom, new Vec2(-170f, 26f), icon: UiArt.Home), 0.3f);
        promotionCustomizeButton = Ui.Animated(Ui.Button(win, "Garage", ButtonColor.Green, 290, 100, Ui.Bottom, new Vec2(MenuBuilder.MainButtonX, 26f), icon: UiArt.Garage, caption: "", captionSize: 38f), 0.34f);
        GameOverScreen.SetCaption(promotionCustomizeButton);
        promotionCustomizeButton.ClickOnSubmit = true;
    }

    public void Show()
    {
        menu.SetAllInactive();
        promotionContainer.SetActive(true);
        // Adventure offers both buttons; in the other modes the home button is hidden and the
        // customize button stands alone.
        promotionBackToMainButton.GameObject.SetActive(GameOverScreen.Mode == GameMode.Adventure);
        GameOverScreen.SetLeadsTo(promotionCustomizeButton, garage: GameOverScreen.Mode == GameMode.Adventure);
        GameOverScreen.CentreAlone(promotionCustomizeButton, promotionBackToMainButton);
        if (GameOverScreen.Mode != GameMode.Adventure)
        {
            // The rank comes from the rating as it stands now, so the run's change must be stored
            // before Show is called.
            int r = PlayerDataManager.GetRating();
            var cur = menu.variables.GetRankStats(r);
            var next = menu.variables.GetNextRankStats(r);
            GameOverScreen.SetBar(promotionXpBarFill, promotionXpIndicator, GameOver.ArenaProgress(r));
            promotionRankText.Text = LocManager.Get(cur.name);
            newRank.Sprite = cur.sprite;
            // The native size belongs to the sprite just set, so each size call has to follow its
            // sprite.
            newRank.SetNativeSize();
            promotionPrevRank.Sprite = cur.smallSprite;
            promotionPrevRank.SetNativeSize();
            promotionNextRank.Sprite = next.smallSprite;
            promotionNextRank.SetNativeSize();
        }
        else
        {
            var list = GameOver.ranks.ranks;
            // With an empty list the name, badge and bar keep what they held before, while the
            // routines and the back action below are still set up.
            if (list.Count > 0)
            {
                // the next rank to reach stands last in the list unless the top was reached
                int xp = GameOver.oldXp + GameOver.xpGotten;
                // With ranks at 100, 300 and 600 and a total of 450, the last (600) is still
                // ahead, so the rank shown is the one before it (300). At exactly 600 the last
                // counts as reached and is shown itself. A list of one entry has none before it,
                // so that entry is shown either way.
                bool hasNext = list[^1].xp > xp;
                var rank = hasNext && list.Count >= 2 ? list[^2] : list[^1];
                // Reported only for a real level-up, since Show itself does not check that a rank
                // was gained.
                if (GameOver.ranks.DidLevelUp) TankAnalytics.PlayerPromotion(rank);
                promotionRankText.Text = LocManager.Get(rank.name);
                newRank.Sprite = rank.sprite;
                newRank.SetNativeSize();
                GameOver.SetXpBar(GameOver.ranks, xp, promotionPrevRank, promotionNextRank, promotionXpContainer, null);
                // Without a next rank there is no progress to measure, and the bar is left as it
                // was.
                if (GameOver.nextRank is not null) GameOverScreen.SetBar(promotionXpBarFill, promotionXpIndicator, GameOver.RankProgress(xp));
            }
        }
        // Only the shine's handle is kept, because that loop never ends by itself; the sound
        // routine runs to its end, and Leave does not stop it.
        rankAnimationRoutine = menu.StartRoutine(PromotionAnimation());
        menu.StartRoutine(PromotionSound());
        menu.AnimateMenu(promotionContainer, false);
        menu.SetTotalCoinsActive(true);
        // Older back actions are dropped first, so the back key cannot return to a screen of the
        // finished run.
        menu.backButtonAction.Clear();
        menu.backButtonAction.Push(() => menu.SetActiveMainMenu());
    }

    private IEnumerator PromotionAnimation()
    {
        while (true)
        {
            // Scaled by the frame's time, so the speed does not depend on the frame rate: at 60
            // frames a second each step adds 0.75.
            newRankShine.Transform.LocalAngle += 45f * menu.Runtime.Time.FrameDelta;
            yield return null;
        }
    }

    private IEnumerator PromotionSound()
    {
        // Each yield waits for its step, so the music is down before the fanfare starts and comes
        // back only after it.
        yield return menu.FadeMusicTo(-80f, 0.5f);
        var clip = menu.audioMap?["promotion"];
        AudioMap.PlayClipAt(clip, Vec3.Zero, menu.audioMap?.uiMixerGroup);
        // Waits for the clip's own length in real time; without a clip the wait is 0 and the music
        // returns at once.
        yield return Wait.Realtime(clip?.audioClip?.Length ?? 0f);
        yield return menu.FadeMusicTo(0f, 0.5f);
    }

    /// <summary>
    /// Shared by both ways out. It runs before the next menu opens, so the shine has stopped and
    /// the run's tanks are gone by then.
    /// </summary>
    private void Leave()
    {
        rankAnimationRoutine.Stop();
        menu.session.Running = false;
        menu.session.DestroyTanks();
    }

    public void BackToMain()
    {
        Leave();
        // Arena passes 1 as the last argument and other modes -1; Customize passes the same 1 for
        // Arena, so the two must change together.
        menu.SetActiveMainMenu(true, true, GameOverScreen.Mode == GameMode.Arena ? 1 : -1);
        AdsManager.ShowInterstitial();
        TankPrefs.SaveAndSendToCloud(SaveMoment.RunEnd);
    }

    public void Customize()
    {
        Leave();
        // Only outside Arena does this button lead to the upgrade menu; in Arena it ends where
        // BackToMain does.
        if (GameOverScreen.Mode == GameMode.Arena) menu.SetActiveMainMenu(true, true, 1);
        else menu.SetActiveUpgradeMenu();
        AdsManager.ShowInterstitial();
        TankPrefs.SaveAndSendToCloud(SaveMoment.RunEnd);
    }
}
