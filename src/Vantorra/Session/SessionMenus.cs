using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// The menu operations a run calls: its screens (in-game overlay, revive offer, game over), the
/// HUD widgets it writes (score, boss name and bar, coin counter) and the stage reward panel.
/// The menu controller implements it; a run without menus (the headless runner, tests) uses
/// <see cref="NoSessionMenus"/>, which shows nothing.
/// </summary>
public interface ISessionMenus
{
    void SetActiveGameMenu(GameMode mode);
    void SetAllInactive();
    void SetActiveRevive();
    /// <summary>The game-over screen: the best score before the run, the XP before and after it, the run's score and coins.</summary>
    void SetActiveGameOver(int highscore, int oldXp, int newXp, int score, int coins);

    /// <summary>The score label's text and its pulse (1 normal size, 1.5 at the top of a pulse).</summary>
    void SetScore(int shown, float pulse);
    /// <summary>Flying coins from a point of the world (a wreck, a coin picked up) to the coin counter.</summary>
    void AnimateCoins(Vec3 worldFrom, int amount, int valuePerCoin);
    void SetTotalCoinsActive(bool visible);
    /// <summary>The stage progress bar: hidden during a boss, else filled with the stage's share of kills.</summary>
    void SetStageProgress(bool visible, float fill);
    /// <summary>Level of the game sounds in decibels (−80 mutes).</summary>
    void SetGameAudioTo(float decibels);
    /// <summary>Level of the music in decibels (0 full).</summary>
    void SetMusicTo(float decibels);
    /// <summary>The HUD's best score to beat.</summary>
    void SetBestScore(int best);
    /// <summary>The HUD's reload bar (0 just fired, 1 loaded).</summary>
    void SetReloadFill(float fill);
    /// <summary>Hides the HUD's booster button (no booster for the stage).</summary>
    void HideBoosterButton();
    /// <summary>The controls panel of the first run at this opacity; hidden at 0.</summary>
    void SetControlsHint(float opacity);
    /// <summary>Shows the HUD's booster button with the booster's icon (the default icon when it has none), popping it in.</summary>
    void ShowBoosterButton(string? icon);

    /// <summary>The HUD's drive and fire buttons: held while a finger or the pressed mouse is on them.</summary>
    bool HudRightHeld { get; }
    bool HudLeftHeld { get; }
    bool HudShootHeld { get; }

    /// <summary>The normal HUD (everything but the boss widgets).</summary>
    void SetNormalHudVisible(bool visible);
    void SetBossHudVisible(bool visible);
    void SetBossName(string text);
    /// <summary>Where the boss name label rests, in the overlay's units, and its resting scale.</summary>
    Vec2 BossNameRestPosition { get; }
    float BossNameRestScale { get; }
    void SetBossNamePlacement(Vec2 position, float scale);
    void SetBossBarFrameVisible(bool visible);
    /// <summary>The boss health bar and its frame, bound to the boss's vehicle.</summary>
    GameObject? BossHealthBar { get; }
    GameObject? BossHealthBarBase { get; }
    /// <summary>Width of the overlay in its own units.</summary>
    float ScreenWidth { get; }

    /// <summary>Hides the HUDs and the card slots and shows the stage-cleared title when asked.</summary>
    void BeginStageReward(bool showStageClearedText);
    /// <summary>Shows the reward panel with its coins; the card area only when cards come.</summary>
    void ShowRewardPanel(int coins, bool showCards);
    /// <summary>0 one screen to the right, 1 in place.</summary>
    void SetRewardPanelSlide(float t);
    void SetRewardShine(float t);
    /// <summary>A card flying into its slot (0 off screen, 1 in place) at x in the card row.</summary>
    void ShowRewardCard(int slot, Booster booster, int count, bool isNew, float x, float t);
    void SetRewardCardCount(int slot, int shown);
    /// <summary>The closing animation's clock: 0 at its start.</summary>
    void SetRewardClosing(float t);
    /// <summary>The longest delay of the closing animation's elements (it runs until 1 + this).</summary>
    float RewardClosingSpan { get; }
    /// <summary>Puts the panel back, hides it and shows the normal HUD.</summary>
    void EndStageReward();
    /// <summary>Flying coins from the reward panel's coin label to the coin counter.</summary>
    void AnimateRewardCoins(int amount, int valuePerCoin);

    /// <summary>A duellist's plate (0 the player, 1 the opponent): name, flag and rank badge sprites.</summary>
    void SetArenaDuellist(int index, string name, string flag, string? rank);
    /// <summary>A duellist's health bar and its frame.</summary>
    GameObject? ArenaHealthBar(int index);
    GameObject? ArenaHealthBarBase(int index);
    /// <summary>Opacity of the arena panel (0 during the intro).</summary>
    void SetArenaHudOpacity(float alpha);
    /// <summary>The duel's clock.</summary>
    void SetArenaTime(int seconds, Color color);
    /// <summary>The big sudden-death title at a scale of its resting size; hidden when not visible.</summary>
    void SetSuddenDeathBanner(bool visible, float scale);
    /// <summary>The opponent's name of the intro, shown at <paramref name="offset"/> screen widths from its place.</summary>
    void SetOpponentIntroName(bool visible, string name, float offset);
    /// <summary>The arena result: the rating before and its change, and both duellists' picture, flag, rank badge and name.</summary>
    void SetActiveGameOver(int ratingBefore, int ratingDifference, string? localPlayerProfile, string? localPlayerFlag, string? localPlayerRank,
        string localPlayerName, string? opponentProfile, string? opponentFlag, string? opponentRank, string opponentName);
    /// <summary>Shows only entry <paramref name="entry"/> of the arena result titles (0 lost, 1 draw, 2 won).</summary>
    void ShowArenaResultText(int entry);
}

/// <summary>
/// A run without menus: every screen and widget call is accepted and shows nothing. Fakes that
/// watch a few calls derive from it; the run tells the shared <see cref="Instance"/> apart from them.
/// </summary>
internal class NoSessionMenus : ISessionMenus
{
    public static readonly NoSessionMenus Instance = new();

    public virtual void SetActiveGameMenu(GameMode mode) { }
    public virtual void SetAllInactive() { }
    public virtual void SetActiveRevive() { }
    public virtual void SetActiveGameOver(int highscore, int oldXp, int newXp, int score, int coins) { }
    public virtual void SetScore(int shown, float pulse) { }
    public virtual void AnimateCoins(Vec3 worldFrom, int amount, int valuePerCoin) { }
    public virtual void SetTotalCoinsActive(bool visible) { }
    public virtual void SetStageProgress(bool visible, float fill) { }
    public virtual void SetGameAudioTo(float decibels) { }
    public virtual void SetMusicTo(float decibels) { }
    public virtual void SetBestScore(int best) { }
    public virtual void SetReloadFill(float fill) { }
    public virtual void HideBoosterButton() { }
    public virtual void SetControlsHint(float opacity) { }
    public virtual void ShowBoosterButton(string? icon) { }
    public virtual bool HudRightHeld => false;
    public virtual bool HudLeftHeld => false;
    public virtual bool HudShootHeld => false;
    public virtual void SetNormalHudVisible(bool visible) { }
    public virtual void SetBossHudVisible(bool visible) { }
    public virtual void SetBossName(string text) { }
    public virtual Vec2 BossNameRestPosition => Vec2.Zero;
    public virtual float BossNameRestScale => 1f;
    public virtual void SetBossNamePlacement(Vec2 position, float scale) { }
    public virtual void SetBossBarFrameVisible(bool visible) { }
    public virtual GameObject? BossHealthBar => null;
    public virtual GameObject? BossHealthBarBase => null;
    public virtual float ScreenWidth => 1280f;
    public virtual void BeginStageReward(bool showStageClearedText) { }
    public virtual void ShowRewardPanel(int coins, bool showCards) { }
    public virtual void SetRewardPanelSlide(float t) { }
    public virtual void SetRewardShine(float t) { }
    public virtual void ShowRewardCard(int slot, Booster booster, int count, bool isNew, float x, float t) { }
    public virtual void SetRewardCardCount(int slot, int shown) { }
    public virtual void SetRewardClosing(float t) { }
    public virtual float RewardClosingSpan => 0f;
    public virtual void EndStageReward() { }
    public virtual void AnimateRewardCoins(int amount, int valuePerCoin) { }
    public virtual void SetArenaDuellist(int index, string name, string flag, string? rank) { }
    public virtual GameObject? ArenaHealthBar(int index) => null;
    public virtual GameObject? ArenaHealthBarBase(int index) => null;
    public virtual void SetArenaHudOpacity(float alpha) { }
    public virtual void SetArenaTime(int seconds, Color color) { }
    public virtual void SetSuddenDeathBanner(bool visible, float scale) { }
    public virtual void SetOpponentIntroName(bool visible, string name, float offset) { }
    public virtual void SetActiveGameOver(int ratingBefore, int ratingDifference, string? localPlayerProfile, string? localPlayerFlag, string? localPlayerRank,
        string localPlayerName, string? opponentProfile, string? opponentFlag, string? opponentRank, string opponentName)
    { }
    public virtual void ShowArenaResultText(int entry) { }
}

/// <summary>Gives a run the menu operations it calls; the menu controller is one.</summary>
internal interface ISessionMenusSource
{
    /// <summary>Fresh menu operations for a run that starts.</summary>
    ISessionMenus ForRun();
}

/// <summary>
/// The menus a runtime's runs use, one per runtime (<see cref="Runtime.GetSystem{T}"/>): the menu
/// controller puts itself here when it wakes and takes itself out when it goes.
/// </summary>
internal sealed class SessionMenusSlot
{
    public ISessionMenusSource? Source { get; set; }

    /// <summary>The runtime's live menus for a run, or none when the runtime has no menu.</summary>
    public static ISessionMenus ForRun(Runtime runtime)
        => runtime.TryGetSystem<SessionMenusSlot>(out var slot) && slot!.Source is { } source ? source.ForRun() : NoSessionMenus.Instance;
}
