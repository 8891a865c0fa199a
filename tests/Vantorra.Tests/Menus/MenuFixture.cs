using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;

namespace Vantorra.Tests.Menus;

/// <summary>The run controller as the menus see it, recording what they ask of it.</summary>
public sealed class FakeSession : IRunSession
{
    public bool Running { get; set; } = true;
    public bool BossIsOn { get; set; }
    public bool ReviveTried { get; set; }
    public bool ReviveUsed { get; set; }
    public int Boosters, TanksDestroyed, Reloads;

    public void DoBooster() => Boosters++;
    public void DestroyTanks() => TanksDestroyed++;

    public void ReloadGame(Action onFinish)
    {
        Reloads++;
        PlayClock.Of(Runtime.Current).Reset();
        onFinish();
    }
}

/// <summary>A video player whose videos end at once, watched or not as told.</summary>
public sealed class FakeVideo : IVideoAdPlayer
{
    public bool Watch = true;
    public int Shown;

    public void ShowVideo(Action? onSuccess, Action? onFail, bool blackAd)
    {
        Shown++;
        if (Watch) onSuccess?.Invoke(); else onFail?.Invoke();
    }
}

/// <summary>
/// The run's end as the run controller plays it: 2 s after the tank is destroyed the revive
/// offer opens and counts down (held at its full length while the out-of-coins popup is open);
/// a declined or timed-out offer leads to the game-over screen.
/// </summary>
public sealed class FakeRun : Component
{
    public const float ReviveDelay = 2f;
    public const int ReviveSeconds = 5;

    public Menu menu = null!;
    public FakeSession session = null!;
    public int highscore = 500, oldXp = 20, score = 120, coins = 30;
    public int revived;

    public void TankDestroyed() => StartRoutine(RunEnd());

    private IEnumerator RunEnd()
    {
        session.ReviveTried = false;
        session.ReviveUsed = false;
        yield return Wait.Seconds(ReviveDelay);
        menu.SetActiveRevive();
        float left = ReviveSeconds;
        while (!session.ReviveTried)
        {
            if (menu.OutOfCoinsPopup.container.ActiveSelf) left = ReviveSeconds;
            menu.ReviveScreen.secondsText.SetNumber((int)MathF.Ceiling(left));
            if (left <= 0f) { session.ReviveTried = true; break; }
            left -= Time.DeltaTime;
            yield return null;
        }
        if (session.ReviveUsed) { revived++; yield break; }
        menu.SetActiveGameOver(highscore, oldXp, oldXp + score, score, coins);
    }
}

/// <summary>A live menu over a fake run controller, an in-memory save and a fake video player.</summary>
public class MenuFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly Runtime Rt;
    protected readonly Menu M;
    protected readonly FakeSession Session = new();
    protected readonly FakeVideo Video = new();
    protected readonly Variables V = Content.Shipped.Variables;

    public MenuFixture()
    {
        Rt = new Runtime();
        ADManager.Player = Video;
        Localization.Current = LocManagerLocalizer.Instance;
        M = Menu.Create(V, Session, new AudioMap());
        Step(Frame);
    }

    protected static void SetCoins(int coins) => TankPrefs.SetInt(PrefKeys.Coins, coins);

    protected void Step(float seconds) => PlayerHands.Seconds(Rt, seconds);

    /// <summary>Presses the device's back key for one frame.</summary>
    protected void Back() => PlayerHands.Back(Rt);

    /// <summary>Clicks a button with the mouse, through the widget system's hit testing.</summary>
    protected void Click(Button b) => PlayerHands.Click(Rt, b, M.canvas);

    /// <summary>Shown: the object is active in the hierarchy and fully popped in.</summary>
    protected static bool Visible(Component c) => c.GameObject.ActiveInHierarchy;

    protected FakeRun StartRun(GameMode mode = GameMode.Adventure)
    {
        PlayerDataManager.SelectedGameMode = mode;
        M.SetActiveGameMenu(mode);
        var run = new GameObject("Run").AddComponent<FakeRun>();
        run.menu = M;
        run.session = Session;
        Step(1f);
        return run;
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
