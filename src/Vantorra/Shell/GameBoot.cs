using System.Runtime.InteropServices;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Showcase;

namespace Vantorra.Shell;

/// <summary>Creates the runtime of a launch and loads its first scene. Both hosts start here.</summary>
public static class GameBoot
{
    /// <summary>Starts reading the shipped content on another core; <see cref="Start"/> then finds it read (or waits for it).</summary>
    public static Task PreloadContent() => Task.Run(static () =>
    {
        // a broken content folder is reported when the launch asks for it
        try { _ = Content.Shipped; }
        catch (ContentException) { }
    });

    /// <summary>
    /// Starts a launch. The content is loaded and checked first: broken content throws a
    /// <see cref="ContentException"/> that names every bad file, JSON path and expectation, and
    /// nothing is started. The runtime is current for the calling flow from here on, and its
    /// services are filled here, once: <paramref name="wire"/> (the host's own, such as the
    /// desktop's fonts) runs right after the runtime exists, before any scene is loaded.
    /// </summary>
    public static Runtime Start(GameOptions options, Action<Runtime>? wire = null)
    {
        // the sounds are made in the background while the rest starts up; a host that shows
        // nothing plays nothing either, and needs only how long each sound lasts
        SoundBank.Preload(options.SoundCacheDir, withSamples: options.Presentation, menusFirst: OpensMenus(options));
        var content = Content.Shipped;
        StartTrace.Mark("content read");
        var rt = new Runtime(options.Seed, PhysicsLayers.Table) { Presentation = options.Presentation };
        Vantorra.Engine.Widgets.Localization.Current = LocManagerLocalizer.Instance;
        // --lang: this launch's language, over the saved choice (which the saved game applies as it opens)
        LocManager.LaunchLanguage = options.Language;
        if (options.Language is { } language) LocManager.SetLanguage(language);
        // the player data's purchases and card rewards go out as analytics events
        PlayerDataManager.Services = new Services.AnalyticsPlayerServices();
        wire?.Invoke(rt);
        if (RunStart.Wanted(options))
        {
            RunStart.Start(rt, content.Variables, options);
            return rt;
        }
        if (options.Showcase && options.Tank is { } gunTank && options.Screen is null)
        {
            // a look at one tank's gun, its shots and their hits
            Showcase.GunRange.Register(rt, gunTank);
            rt.Scenes.LoadAsync(Showcase.GunRange.SceneName);
            return rt;
        }
        if (options.Showcase || options.Screen is not null)
        {
            Showcase.ShowcaseScene.Register(rt);
            rt.Scenes.LoadAsync(Showcase.ShowcaseScene.Name);
            if (options.Screen is not null) Showcase.MenuPreview.Open(rt, options.Screen);
            return rt;
        }
        AppFlow.Start(rt, content.Variables, options.DataDir ?? RunStart.DefaultDataDir, options.Start, options.Level, options.Garage, options.TimeServer, options.MenuView);
        return rt;
    }

    /// <summary>
    /// True when the launch opens on the menus (the normal launch, not a run, the showcase or a
    /// screen preview): its first screen needs only the menus' sounds, and the loading screen
    /// lets the rest be made once that screen stands (<see cref="SoundBank.MakeTheRest"/>).
    /// </summary>
    public static bool OpensMenus(GameOptions options) => !RunStart.Wanted(options) && !options.Showcase && options.Screen is null;

    /// <summary>
    /// The hosts' command line: <see cref="GameOptions.Parse"/>, then the checks that need the
    /// game: <c>--screen</c> names a screen the preview has and <c>--tank</c> a tank the content
    /// has. Throws <see cref="OptionsException"/>, so every bad command line is refused before
    /// anything starts.
    /// </summary>
    public static GameOptions ParseOptions(IReadOnlyList<string> args)
    {
        var o = GameOptions.Parse(args);
        if (o.Screen is { } screen && Array.IndexOf(MenuPreview.Screens, screen) < 0)
            throw new OptionsException($"--screen: \"{screen}\" is not one of {string.Join(", ", MenuPreview.Screens)}");
        if (o.Tank is int tank)
        {
            int tanks = Content.Shipped.Variables.tanks.Length;
            if (tank >= tanks) throw new OptionsException($"--tank: {tank} is outside 0..{tanks - 1}");
        }
        if (o.Booster is { } booster)
        {
            var v = Content.Shipped.Variables;
            if (v.GetBooster(booster).type == BoosterGameplayType.None)
                throw new OptionsException($"--booster: \"{booster}\" is not one of {string.Join(", ", v.boosters.Select(b => b.id))}");
            if (o.Tank is int t && Array.IndexOf(v.tanks[t].boosters, booster) < 0)
                throw new OptionsException($"--booster: tank {t} cannot carry \"{booster}\"; it carries {string.Join(", ", v.tanks[t].boosters)}");
            if (RunStart.TankCarrying(v, booster) < 0) throw new OptionsException($"--booster: no tank carries \"{booster}\"");
        }
        return o;
    }

    /// <summary>
    /// Leaving the game: what changed in the saved game is written. Both hosts call it once the
    /// frame loop has ended, however it ended (quit, window closed, a stop signal, a failure).
    /// </summary>
    public static void Leave(Runtime? rt = null)
    {
        // loops still being made are written to the sound cache before the process ends
        SoundBank.FinishLoops(TimeSpan.FromSeconds(10));
        rt?.MakeCurrent();
        if (!Runtime.HasCurrent) return;
        if (TankPrefs.IsInitialized) TankPrefs.Save(SaveMoment.LeavingGame);
        Services.TankAnalytics.Flush();
    }

    /// <summary>
    /// Makes the stop signals (Ctrl+C, a terminal closing, the system asking the process to end)
    /// ask the runtime to quit instead of ending the process at once, so the loop ends and the
    /// host leaves the game properly. The handler runs on another thread and only sets the flag
    /// that the loop polls. Dispose the result when the loop has ended.
    /// </summary>
    public static IDisposable WatchStopSignals(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var registrations = new List<PosixSignalRegistration>(3);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    rt.Quit();
                }));
            }
            catch (PlatformNotSupportedException) { } // that signal does not exist here
        }
        return new StopSignals(registrations);
    }

    private sealed class StopSignals(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
            registrations.Clear();
        }
    }
}
