using Vantorra.Common;
using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// What the menus ask of the run controller. The live game answers through <see cref="TankGameSession"/>;
/// tests put a small fake in its place.
/// </summary>
public interface IRunSession
{
    /// <summary>Play is on: the player drives, enemies spawn.</summary>
    bool Running { get; set; }
    /// <summary>A boss fight is on (the overlay shows the boss panel).</summary>
    bool BossIsOn { get; }
    /// <summary>The revive offer was answered.</summary>
    bool ReviveTried { get; set; }
    /// <summary>The player chose to continue.</summary>
    bool ReviveUsed { get; set; }
    /// <summary>Fires the run's booster (the booster button).</summary>
    void DoBooster();
    /// <summary>Removes the run's vehicles when a finished run is left.</summary>
    void DestroyTanks();
    /// <summary>Reloads the game scene under the menu, then runs <paramref name="onFinish"/>.</summary>
    void ReloadGame(Action onFinish);
}

/// <summary>
/// The menus' view of <see cref="TankGame"/>. The booster, the boss flag and the scene reload are reached through the hooks below, which the
/// run controller sets when it starts.
/// </summary>
internal sealed class TankGameSession : IRunSession
{
    public static readonly TankGameSession Instance = new();

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class SessionHooks
    {
        public static SessionHooks Of => Runtime.Current.Services.Get<SessionHooks>();

        public Action? Booster;
        public Action? TanksDestroyer;
        public Func<bool>? BossFlag;
        public Action<Action>? Reloader;
        public Action? MenuReloader;
    }

    /// <summary>Fires the booster; set by the run controller.</summary>
    public static Action? Booster { get => SessionHooks.Of.Booster; set => SessionHooks.Of.Booster = value; }
    /// <summary>Removes the run's vehicles; set by the run controller.</summary>
    public static Action? TanksDestroyer { get => SessionHooks.Of.TanksDestroyer; set => SessionHooks.Of.TanksDestroyer = value; }
    /// <summary>Whether a boss fight is on; set by the run controller.</summary>
    public static Func<bool>? BossFlag { get => SessionHooks.Of.BossFlag; set => SessionHooks.Of.BossFlag = value; }
    /// <summary>Reloads the game scene; set by the loading screen. Without one the finish action runs at once.</summary>
    public static Action<Action>? Reloader { get => SessionHooks.Of.Reloader; set => SessionHooks.Of.Reloader = value; }

    /// <summary>Reloads the game scene and opens the main menu; set by the loading screen.</summary>
    public static Action? MenuReloader { get => SessionHooks.Of.MenuReloader; set => SessionHooks.Of.MenuReloader = value; }

    public bool Running { get => TankGame.Running; set => TankGame.Running = value; }
    public bool BossIsOn => BossFlag?.Invoke() ?? false;

    public bool ReviveTried
    {
        get => TankGame.instance?.ReviveTried ?? false;
        set { if (TankGame.instance is { } g) g.ReviveTried = value; }
    }

    public bool ReviveUsed
    {
        get => TankGame.instance?.ReviveUsed ?? false;
        set { if (TankGame.instance is { } g) g.ReviveUsed = value; }
    }

    public void DoBooster() => Booster?.Invoke();
    public void DestroyTanks() => TanksDestroyer?.Invoke();

    public void ReloadGame(Action onFinish)
    {
        if (Reloader is not null) { Reloader(onFinish); return; }
        PlayClock.Of(Engine.Runtime.Current).Reset();
        onFinish();
    }
}
