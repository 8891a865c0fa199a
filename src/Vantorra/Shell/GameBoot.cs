using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Shell;

/// <summary>Creates the runtime of a launch and loads its first scene. Both hosts start here.</summary>
public static class GameBoot
{
    /// <summary>
    /// Starts a launch. The content is loaded and checked first: broken content throws a
    /// <see cref="ContentException"/> that names every bad file, JSON path and expectation, and
    /// nothing is started.
    /// </summary>
    public static Runtime Start(GameOptions options)
    {
        // the sounds are made in the background while the rest starts up
        SoundBank.Preload(options.SoundCacheDir);
        var content = Content.Shipped;
        Vantorra.Engine.Widgets.Localization.Current = LocManagerLocalizer.Instance;
        var rt = new Runtime(options.Seed, PhysicsLayers.Table);
        if (RunStart.Wanted(options))
        {
            RunStart.Start(rt, content.Variables, options);
            return rt;
        }
        if (options.Showcase || options.Screen is not null)
        {
            Showcase.ShowcaseScene.Register(rt);
            rt.Scenes.LoadAsync(Showcase.ShowcaseScene.Name);
            if (options.Screen is not null) Menus.MenuPreview.Open(rt, options.Screen);
            return rt;
        }
        AppFlow.Start(rt, content.Variables, options.DataDir ?? RunStart.DefaultDataDir, options.Start, options.Level);
        return rt;
    }
}
