using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Shell;

/// <summary>
/// The one object that lives for the whole application and carries the service managers. It is
/// made from the "MainManager" template before the first scene loads; creating it starts the
/// game service sign-in, the saved game and the player data, in that order.
/// </summary>
internal sealed class MainManager : Manager<MainManager>
{
    public const string TemplateName = "MainManager";

    // ---- content: the sibling managers on the same object ----

    public PlatformManager? platformManager;
    public PlayerDataManager? playerDataManager;
    public AdsManager? adsManager;
    public NotificationManager? notificationManager;

    /// <summary>True once the menu stood ready and the late services were started.</summary>
    public bool ServicesStarted { get; private set; }

    /// <summary>The configuration of the game whose main manager <see cref="Startup"/> is making.</summary>
    [ThreadStatic] private static Variables? startingVariables;

    /// <summary>
    /// Start-up hook, run once before the first scene: opens the saved game in
    /// <paramref name="dataDir"/> and creates the main manager from its template, unless one lives.
    /// </summary>
    public static MainManager Startup(Runtime rt, Variables variables, string dataDir)
    {
        if (instance is { } live && !live.IsDestroyed && live.Runtime == rt) return live;
        TankPrefs.Open(dataDir);
        Services.TankAnalytics.WriteTo(dataDir);
        NotificationManager.Open(dataDir);
        PlatformManager.UseDataFolder(dataDir);
        var template = Prefabs.Get(TemplateName) ?? Prefabs.Register(TemplateName, BuildTemplate);
        // the template is shared by every game in the process; the configuration is this
        // game's, handed to the copy as it wakes (on this thread, within Instantiate)
        startingVariables = variables;
        try
        {
            var go = template.Instantiate(Vec3.Zero);
            GameObject.DontDestroyOnLoad(go);
            return go.GetComponent<MainManager>()!;
        }
        finally { startingVariables = null; }
    }

    private static void BuildTemplate(GameObject go)
    {
        var platform = go.AddComponent<PlatformManager>();
        var data = go.AddComponent<PlayerDataManager>();
        var ads = go.AddComponent<AdsManager>();
        var notifications = go.AddComponent<NotificationManager>();
        var main = new MainManager { platformManager = platform, playerDataManager = data, adsManager = ads, notificationManager = notifications };
        go.AddComponent(main);
    }

    protected override void Awake()
    {
        instance = this;
        if (playerDataManager is not null && startingVariables is not null) playerDataManager.variables = startingVariables;
        platformManager?.Initialize();
        TankPrefs.Initialize();
        LanguageChoice.ApplyAtStart();
        playerDataManager?.Initialize();
    }

    protected override void Start() => StartRoutine(WaitForMenu());

    /// <summary>The advert manager and the notifications start once the main menu stands.</summary>
    private IEnumerator WaitForMenu()
    {
        while (true)
        {
            var menu = Menus.Menu.instance;
            if (menu is { Main: { } main } && !menu.IsDestroyed && main.mainMenuContainer.ActiveInHierarchy) break;
            yield return null;
        }
        LateServices?.Invoke();
        ServicesStarted = true;
    }

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class StartupHooks
    {
        public static StartupHooks Of => Runtime.Current.Services.Get<StartupHooks>();

        public Action? LateServices;
    }

    /// <summary>
    /// The late services of this main manager: its advert manager becomes the instance and its
    /// notification manager starts. The launch sets this as <see cref="LateServices"/>.
    /// </summary>
    public void StartLateServices()
    {
        if (adsManager is not null) AdsManager.instance = adsManager;
        notificationManager?.Initialize();
    }

    /// <summary>The advert manager and the notification start, run once the main menu is up.</summary>
    public static Action? LateServices { get => StartupHooks.Of.LateServices; set => StartupHooks.Of.LateServices = value; }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
